/*
 * Builds five lamps from a JSON room and checks that the document's values arrive through the
 * property setters, overridden ones included. BrightLamp records what its setter receives, which
 * tells a call through the override from a write that went past it. The constructor must register
 * this assembly's component types before a document is built, because the JSON names them only by
 * strings.
 */
using Kiln.Core;
using Kiln.Templates;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Templates;

public sealed class PropertyBindingTests : EngineFixture
{
    public class Lamp : Behaviour
    {
        public virtual float glow { get; set; }

        /// <summary>
        /// The default of 7 tells a key that is absent, as on L4, from one given as null, as on L0.
        /// </summary>
        public int? level { get; set; } = 7;
    }

    public sealed class BrightLamp : Lamp
    {
        public readonly List<float> seen = new();

        public override float glow
        {
            get => base.glow;
            set
            {
                seen.Add(value);
                base.glow = value;
            }
        }
    }

    // Five lamps: after its first use a property is set through a bound delegate, which must
    // still reach an override and take a nullable's null.
    private const string Room = """
        { "name": "Room", "objects": [
          { "name": "L0", "components": [ { "type": "BrightLamp", "glow": 0.5, "level": null } ] },
          { "name": "L1", "components": [ { "type": "BrightLamp", "glow": 1.5, "level": 1 } ] },
          { "name": "L2", "components": [ { "type": "BrightLamp", "glow": 2.5, "level": null } ] },
          { "name": "L3", "components": [ { "type": "BrightLamp", "glow": 3.5, "level": 3 } ] },
          { "name": "L4", "components": [ { "type": "Lamp", "glow": 4.5 } ] }
        ] }
        """;

    public PropertyBindingTests() => ComponentTypes.Register(typeof(PropertyBindingTests).Assembly);

    [Fact]
    public void PropertiesSetAgainAndAgain_Should_ReachOverrides_AndCopiesCarryThem()
    {
        var roots = DocumentBuilder.Build(ObjectDocument.Parse(Room, "Room"));
        var lamps = roots.Select(r => r.GetComponent<Lamp>()!).ToList();

        Assert.Equal(new[] { 0.5f, 1.5f, 2.5f, 3.5f, 4.5f }, lamps.Select(l => l.glow));
        Assert.Equal(new int?[] { null, 1, null, 3, 7 }, lamps.Select(l => l.level));
        // Exactly one entry shows the override ran once per lamp. L4 is left out because it is a
        // plain Lamp and the cast would throw.
        Assert.All(lamps.Take(4), l => Assert.Equal(new[] { l.glow }, ((BrightLamp)l).seen));

        // roots[3] is L3, so each copy must show 3.5 and 3, with a single 3.5 in its own list.
        var copies = Enumerable.Range(0, 3).Select(_ => KilnObject.Instantiate(roots[3]).GetComponent<BrightLamp>()!).ToList();
        Assert.All(copies, c =>
        {
            Assert.Equal((3.5f, (int?)3), (c.glow, c.level));
            Assert.Equal(new[] { 3.5f }, c.seen);
        });
        Assert.Empty(Logged);
    }
}
