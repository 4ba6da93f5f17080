using Kiln.Animation;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Data;

public sealed class AnimatorContentTests
{
    // The states and parameters the game's scripts play and set on each model.
    public static TheoryData<string, string[], string[]> Controllers => new()
    {
        { "Food.controller", new[] { "Fly" }, new[] { "finish:Trigger", "finish2:Trigger" } },
        { "Pan.controller", new[] { "Jump", "PerfectHit" }, Array.Empty<string>() },
        { "Cat.controller", new[] { "Jump", "StandUp", "ToLookLeft", "ToLookRight", "Eating", "Failed" }, new[] { "IdleType:Float", "Eating:Bool", "JumpContinue:Bool" } },
    };

    [Theory]
    [MemberData(nameof(Controllers))]
    public void Controller_Should_HaveTheStatesAndParametersTheGameUses(string file, string[] states, string[] parameters)
    {
        var path = Path.Combine(GameBuild.ContentDir, "Animators", file);
        var c = AnimatorController.Parse(File.ReadAllText(path), path);
        foreach (var s in states)
        {
            Assert.True(c.FindState(s) >= 0, $"{file} lacks state {s}");
        }
        foreach (var p in parameters)
        {
            var (name, type) = (p.Split(':')[0], Enum.Parse<AnimatorParameterType>(p.Split(':')[1]));
            Assert.Contains(c.parameters, x => x.name == name && x.type == type);
        }
    }
}
