/*
 * Builds each effect template from its content file, runs it in a real Engine and checks that it
 * draws something without logging a complaint. Build turns the JSON into an object tree and Frames
 * moves time on, after which the tests inspect particles, lines or scale. The engine field is
 * created before any template and shut down after each test. Log messages of any type but Log
 * gather in a shared list that must stay empty.
 */
using System.Numerics;
using Kiln;
using Kiln.Animation;
using Kiln.App;
using Kiln.Core;
using Kiln.Effects;
using Kiln.Templates;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Data;

/// <summary>The level's effect templates build cleanly and show something once active.</summary>
public sealed class EffectTemplateTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly List<string> _complaints = new();
    public EffectTemplateTests() => Application.logMessageReceived += OnLog;

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep this instance alive and feed it
        // messages from later tests.
        Application.logMessageReceived -= OnLog;
        _engine.Shutdown();
    }

    private void OnLog(string text, string stack, LogType type)
    {
        if (type != LogType.Log)
        {
            _complaints.Add(text);
        }
    }

    public static TheoryData<string> Templates => new()
    {
        "Parabola", "VFX_ChargeRing", "VFX_InPan", "VFX_Perfect", "VFX_Tail", "VFX_Cooking",
        "VFX_OverCook", "VFX_PerfectCast", "VFX_Happy", "VFX_UnHappy",
    };

    // Built without an asset system: each controller it names must be a content file, and is given by hand.
    private GameObject Build(string name)
    {
        var path = Path.Combine(GameBuild.ContentDir, "Prefabs", "VFX", name + ".prefab.json");
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        var controllers = new List<AnimatorController>();
        foreach (var c in json["components"]?.AsArray() ?? new System.Text.Json.Nodes.JsonArray())
        {
            if (c!["runtimeAnimatorController"]?["asset"]?.GetValue<string>() is string address)
            {
                // Content files are stored without the asset prefix, so Assets/AssetBundleRes/A/b
                // is looked up as A/b under the content folder.
                var file = Path.Combine(GameBuild.ContentDir, address["Assets/AssetBundleRes/".Length..]);
                Assert.True(File.Exists(file), $"{name} names {address}, which is not in the content");
                controllers.Add(AnimatorController.Parse(File.ReadAllText(file), address));
                // The reference has to go before the document is instantiated, because nothing
                // here could resolve it; the parsed controller is set on the root's Animator
                // afterwards.
                c.AsObject().Remove("runtimeAnimatorController");
            }
        }
        var root = DocumentBuilder.Instantiate(ObjectDocument.Parse(json.ToJsonString(), path));
        if (controllers.Count > 0)
        {
            root.GetComponent<Animator>()!.runtimeAnimatorController = controllers[0];
        }
        return root;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _engine.Frame(1f / 60);
        }
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Template_Should_BuildWithoutAComplaint_AndShowParticlesOrALine(string name)
    {
        var root = Build(name);
        // Half a second at 60 frames per second, giving emitters time to release particles.
        Frames(30);
        Assert.Empty(_complaints);
        var systems = root.GetComponentsInChildren<ParticleSystem>();
        var lines = root.GetComponentsInChildren<LineRenderer>();
        Assert.True(systems.Count + lines.Count > 0);
        Assert.All(systems, ps => Assert.True(ps.particleCount > 0, $"{ps.name} shows nothing"));
        // A line needs two points to have any length.
        Assert.All(lines, l => Assert.True(l.positionCount >= 2, $"{l.name} has no line"));
    }

    [Fact]
    public void PerfectFlash_Should_HideAtRest_AndPopWhenHitted()
    {
        var root = Build("VFX_Perfect");
        var model = root.transform.Find("Model")!;
        var anim = root.GetComponent<Animator>()!;
        Frames(10);
        Assert.True(model.localScale.X < 0.05f);

        anim.Play("Hitted");
        Frames(9); // 0.15 s: the peak
        Assert.True(model.localScale.X > 1.1f, $"scale {model.localScale}");
        // Another 40 frames, about 0.67 s, take the flash past its peak and back to its hidden
        // size.
        Frames(40);
        Assert.True(model.localScale.X < 0.05f);
        Assert.Empty(_complaints);
    }
}
