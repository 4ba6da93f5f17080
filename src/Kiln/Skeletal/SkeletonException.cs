namespace Kiln.Skeletal;

/// <summary>A skeleton setup that cannot be posed: a bone after its child, a missing parent, bone or slot.</summary>
public sealed class SkeletonException : Exception
{
    public SkeletonException(string message) : base(message) { }
}
