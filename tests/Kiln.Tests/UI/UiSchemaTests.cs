/*
 * Checks that UiSchema.Validate rejects faulty component documents with a line and a reason, and
 * accepts a valid one. Check wraps a fragment in a component element, parses it and validates it
 * as part of package P, with Resolve answering which items exist. Mistakes pairs fragments with
 * the expected line and part of the message. No engine or loaded package is needed, so the class
 * does not use the toolkit fixture.
 */
using System.Xml.Linq;
using Kiln.UI;

namespace Kiln.Tests.UI;

public sealed class UiSchemaTests
{
    private static PackageItemType? Resolve(string url) => url switch
    {
        "ui://P/dot" => PackageItemType.Image,
        "ui://P/btn" => PackageItemType.Component,
        "ui://Other/btn" => PackageItemType.Component,
        _ => null,
    };

    private static void Check(string body)
    {
        var xml = "<component width=\"100\" height=\"100\">\n" + body + "\n</component>";
        // Without SetLineInfo the parsed elements carry no line numbers to report.
        UiSchema.Validate(XDocument.Parse(xml, LoadOptions.SetLineInfo).Root!, "P", Resolve);
    }

    public static TheoryData<string, int, string> Mistakes => new()
    {
        { "<displayList>\n<buton name=\"a\"/>\n</displayList>", 3, "unknown element <buton>" },
        { "<displayList>\n<graph name=\"a\" colour=\"#fff\"/>\n</displayList>", 3, "unknown attribute 'colour' on <graph>" },
        { "<displayList>\n<graph name=\"a\" x=\"1o\"/>\n</displayList>", 3, "graph x: '1o' is not a number" },
        { "<displayList>\n<graph name=\"a\" color=\"pink\"/>\n</displayList>", 3, "graph color: 'pink' is not a colour" },
        { "<displayList>\n<image name=\"a\" src=\"cat\"/>\n</displayList>", 3, "src 'cat' names nothing (no such image)" },
        { "<displayList>\n<image name=\"a\" src=\"btn\"/>\n</displayList>", 3, "src 'btn' is not an image" },
        { "<displayList>\n<component name=\"a\" src=\"ui://Other/nope\"/>\n</displayList>", 3, "names nothing (no such component)" },
        { "<displayList>\n<graph name=\"a\"/>\n<graph name=\"a\"/>\n</displayList>", 4, "a second child named 'a'" },
        { "<displayList>\n<graph/>\n</displayList>", 3, "<graph> needs name" },
        { "<controller name=\"c1\" pages=\"a,a\"/>", 2, "page names must be unique" },
        { "<controller name=\"c1\" pages=\"a,b\"/>\n<displayList>\n<graph name=\"g\">\n<gearDisplay controller=\"c1\" pages=\"z\"/>\n</graph>\n</displayList>", 5, "has no page 'z'" },
        { "<displayList>\n<graph name=\"g\">\n<gearXY controller=\"c9\"/>\n</graph>\n</displayList>", 4, "no controller 'c9'" },
        { "<displayList><graph name=\"g\"/></displayList>\n<transition name=\"t0\">\n<item target=\"h\" type=\"XY\" from=\"0,0\"/>\n</transition>", 4, "no child 'h'" },
        { "<displayList><graph name=\"g\"/></displayList>\n<transition name=\"t0\">\n<item target=\"g\" type=\"Spin\"/>\n</transition>", 4, "'Spin' is not one of" },
        { "<displayList><graph name=\"g\"/></displayList>\n<transition name=\"t0\">\n<item target=\"g\" type=\"XY\" from=\"0\"/>\n</transition>", 4, "needs 2 numbers" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_names_its_line_and_reason(string body, int line, string reason)
    {
        var e = Assert.Throws<UiPackageException>(() => Check(body));
        Assert.Equal(line, e.line);
        // Matches a part of the reason, so the table can leave out wording around it.
        Assert.Contains(reason, e.reason);
    }

    [Fact]
    public void A_document_using_every_kind_of_child_passes()
    {
        // Validate reports faults by throwing, so returning normally is the whole check.
        // References are given both bare and with a package, as both forms must resolve.
        Check("""
            <controller name="c1" pages="a,b" selected="1"/>
            <displayList>
              <graph name="g" shape="Ellipse" color="#FFAA00" radius="4"><gearDisplay controller="c1" pages="a"/></graph>
              <image name="i" src="dot" fillMethod="Radial360" fillAmount="0.5"/>
              <text name="t" text="Hi" tid="hello" fontSize="40" align="Center" autoSize="Shrink" shadow="2,2"><gearText controller="c1"><value page="b" text="Bye"/></gearText></text>
              <input name="in" prompt="Name" maxLength="12"/>
              <loader name="l" url="ui://P/dot" fill="Scale"/>
              <list name="list" item="btn" layout="FlowHorizontal" columnGap="8"/>
              <component name="b" src="ui://Other/btn" title="OK" controller="c1" page="b"><gearXY controller="c1"><value page="a" xy="1,2"/></gearXY></component>
            </displayList>
            <transition name="t0" autoPlay="true" times="-1"><item target="g" type="Alpha" time="0" duration="1" from="0" to="1" ease="SineInOut"/></transition>
            """);
    }
}
