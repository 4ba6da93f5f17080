namespace Kiln.Hosting;

/// <summary>One line of an input script.</summary>
public sealed record ScriptCommand(int Line, string Verb, string[] Args)
{
    public override string ToString() => $"line {Line}: {Verb} {string.Join(' ', Args)}".TrimEnd();
}
