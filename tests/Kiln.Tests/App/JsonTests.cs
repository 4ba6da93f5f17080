/*
 * Pins down the JSON format of Json: fields in declaration order, properties left out, enums as
 * numbers, defaults kept for missing fields. The nested types are the sample data. The last two
 * tests run options with and without JsonTestContext, to show that generated metadata gives the
 * same text as reflection and that types it lacks still work.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Kiln.App;

namespace Kiln.Tests.App;

public sealed class JsonTests
{
    public enum Kind { A = 0, B = 2 }

    public class Item
    {
        public string id = "";
        public bool unlock;
    }

    /// <summary>
    /// Zeta stands before alpha so that declaration order differs from alphabetical order, and the
    /// defaults are mostly non-zero so that a lost default shows. Score is a property and must
    /// never reach the text. Reordering the fields breaks the expected strings.
    /// </summary>
    public class Record
    {
        public int zeta = 1;
        public string alpha = "Whiskerden";
        public float mid = 0.5f;
        public long when = -1;
        public Kind kind = Kind.B;
        public List<string> names = new() { "2001" };
        public List<Item> items = new();
        public int Score => zeta * 10;
    }

    /// <summary>
    /// Shows that inherited fields are written before a type's own.
    /// </summary>
    public sealed class Derived : Record
    {
        public int extra = 7;
    }

    /// <summary>
    /// Registered with JsonTestContext. It adds a renamed field and a settable property, which must
    /// be neither written nor read.
    /// </summary>
    public sealed class Tagged : Record
    {
        public int extra = 7;

        [JsonPropertyName("msg")]
        public string note = "";

        public string Label { get; set; } = "property";
    }

    /// <summary>
    /// Deliberately not registered with JsonTestContext, so its metadata has to come from
    /// reflection.
    /// </summary>
    public sealed class NotGenerated
    {
        public string only = "here";
        public Kind kind = Kind.A;
    }

    [Fact]
    public void ToJson_Should_WriteFieldsInDeclarationOrder_OnOneLine_WithoutProperties()
    {
        var r = new Record { items = { new Item { id = "猫", unlock = true } } };
        Assert.Equal("""{"zeta":1,"alpha":"Whiskerden","mid":0.5,"when":-1,"kind":2,"names":["2001"],"items":[{"id":"猫","unlock":true}]}""", Json.ToJson(r));
        Assert.EndsWith("\"items\":[],\"extra\":7}", Json.ToJson(new Derived()));
        Assert.StartsWith("{\"zeta\":1,", Json.ToJson(new Derived()));
    }

    [Fact]
    public void FromJson_Should_KeepDefaultsForMissingFields_AndIgnoreUnknownOnes()
    {
        var r = Json.FromJson<Record>("""{"alpha":"Tom","items":[{"id":"1"}],"gone":true,"Score":99}""");
        Assert.Equal(("Tom", 1, 0.5f, -1L, Kind.B), (r.alpha, r.zeta, r.mid, r.when, r.kind));
        Assert.Equal(new[] { "2001" }, r.names);
        Assert.Equal("1", Assert.Single(r.items).id);
        Assert.False(r.items[0].unlock);
        // Record has no value equality, so the round trip is compared as text.
        var back = Json.FromJson<Record>(Json.ToJson(r));
        Assert.Equal(Json.ToJson(r), Json.ToJson(back));
    }

    /// <summary>
    /// JsonSerializer itself returns null for the text "null", so FromJson has to turn that case
    /// into an exception. ThrowsAny also accepts types derived from JsonException.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("""{"zeta":"many"}""")]
    public void FromJson_Should_ThrowJsonException_OnTextThatIsNotARecord(string text)
        => Assert.ThrowsAny<JsonException>(() => Json.FromJson<Record>(text));

    [Fact]
    public void GeneratedInfo_Should_WriteAndReadExactlyAsReflectionDoes()
    {
        var reflected = Json.CreateOptions();
        var generated = Json.CreateOptions(JsonTestContext.Default);
        // Guards the comparison: if Tagged fell back to reflection here, both sides would run the
        // same code and prove nothing.
        Assert.IsType<JsonTestContext>(generated.GetTypeInfo(typeof(Tagged)).OriginatingResolver);
        // Awkward values on purpose: NaN has no JSON number form and is written as a string, and 5
        // is no named Kind. The initialiser for names appends, so the list holds "2001", "" and
        // "x".
        var d = new Tagged
        {
            zeta = int.MinValue, alpha = "猫 \"Tom\"\n\\ é 😺", mid = float.NaN, when = long.MaxValue, kind = (Kind)5,
            names = { "", "x" }, items = { new Item { id = "a", unlock = true }, new Item() }, extra = -1, note = "n",
        };
        string text = JsonSerializer.Serialize(d, reflected);
        // Letters such as 猫 and é stay readable, while the emoji is escaped as its surrogate pair.
        Assert.StartsWith("""{"zeta":-2147483648,"alpha":"猫 \"Tom\"\n\\ é \uD83D\uDE3A","mid":"NaN",""", text);
        Assert.EndsWith("\"extra\":-1,\"msg\":\"n\"}", text);
        Assert.Equal(text, JsonSerializer.Serialize(d, generated));
        foreach (var options in new[] { reflected, generated })
        {
            var back = JsonSerializer.Deserialize<Tagged>(text + " ", options)!;
            Assert.Equal(text, JsonSerializer.Serialize(back, reflected));
            // Label keeps its initial "property" because properties are not read, and the nested
            // unknown value must be skipped as a whole.
            var partial = JsonSerializer.Deserialize<Tagged>("""{"extra":3,"Label":"gone","unknown":[1,{"a":2}],"Score":1}""", options)!;
            Assert.Equal((3, 1, "Whiskerden", "property"), (partial.extra, partial.zeta, partial.alpha, partial.Label));
        }
    }

    [Fact]
    public void GeneratedInfo_Should_LeaveTypesItLacksToReflection()
    {
        var generated = Json.CreateOptions(JsonTestContext.Default);
        var value = new NotGenerated { only = "猫", kind = Kind.B };
        Assert.IsNotType<JsonTestContext>(generated.GetTypeInfo(typeof(NotGenerated)).OriginatingResolver);
        Assert.Equal("""{"only":"猫","kind":2}""", JsonSerializer.Serialize(value, generated));
        Assert.Equal(Kind.B, JsonSerializer.Deserialize<NotGenerated>("""{"kind":2}""", generated)!.kind);
    }
}
