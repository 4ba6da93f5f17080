namespace Mewpan.Tests.Demo;

/// <summary>The test classes sharing one demo world.</summary>
[CollectionDefinition(Name)]
public sealed class DemoCollection : ICollectionFixture<DemoWorld>
{
    public const string Name = "Viewer demo";
}
