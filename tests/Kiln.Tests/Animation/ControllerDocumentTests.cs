/*
 * Feeds AnimatorController.Parse small broken controller documents and checks that each is refused
 * with a FormatException whose message names both the source and the fault. The rows cover JSON
 * syntax, states, transitions, conditions, blend trees, parameters and embedded clips.
 */
using Kiln.Animation;

namespace Kiln.Tests.Animation;

public sealed class ControllerDocumentTests
{
    /// <summary>
    /// Rows are meant to hold one fault each, so the expected text can only come from the check
    /// under test. That is why the transitions to a missing state and with a negative duration have
    /// an exit time: without it they would also break the rule that a transition needs a condition
    /// or an exit time. Equal blend thresholds are refused like falling ones. The misspellings
    /// "Flaot" and "moton" are the faults being tested, so leave them.
    /// </summary>
    [Theory]
    [InlineData("not json", "not JSON")]
    [InlineData("""{ "states": [] }""", "at least one state")]
    [InlineData("""{ "states": [ { "name": "A" }, { "name": "A" } ] }""", "used twice")]
    [InlineData("""{ "defaultState": "B", "states": [ { "name": "A" } ] }""", "default state 'B'")]
    [InlineData("""{ "states": [ { "name": "A", "transitions": [ { "to": "B", "hasExitTime": true } ] } ] }""", "no such state")]
    [InlineData("""{ "states": [ { "name": "A", "transitions": [ { "to": "A" } ] } ] }""", "needs a condition or an exit time")]
    [InlineData("""{ "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "parameter": "X" } ] } ] } ] }""", "no parameter 'X'")]
    [InlineData("""{ "parameters": [ { "name": "T", "type": "Trigger" } ], "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "parameter": "T", "mode": "Greater" } ] } ] } ] }""", "does not fit")]
    [InlineData("""{ "parameters": [ { "name": "F", "type": "Float" } ], "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "parameter": "F", "mode": "If" } ] } ] } ] }""", "does not fit")]
    [InlineData("""{ "parameters": [ { "name": "B", "type": "Bool" } ], "states": [ { "name": "A", "blendTree": { "parameter": "B", "children": [ { "motion": "x" } ] } } ] }""", "not a number")]
    [InlineData("""{ "parameters": [ { "name": "F", "type": "Float" } ], "states": [ { "name": "A", "blendTree": { "parameter": "F", "children": [ { "motion": "x", "threshold": 1 }, { "motion": "y", "threshold": 1 } ] } } ] }""", "thresholds must rise")]
    [InlineData("""{ "parameters": [ { "name": "F", "type": "Flaot" } ], "states": [ { "name": "A" } ] }""", "must be one of")]
    [InlineData("""{ "states": [ { "name": "A", "moton": "x" } ] }""", "unknown key 'moton'")]
    [InlineData("""{ "states": [ { "name": "A", "transitions": [ { "to": "A", "hasExitTime": true, "duration": -1 } ] } ] }""", "duration")]
    [InlineData("""{ "states": [ { "name": "A" } ], "anyState": [ { "to": "A", "hasExitTime": true } ] }""", "cannot have an exit time")]
    [InlineData("""{ "states": [ { "name": "A" } ], "clips": [ { "name": "c", "curves": [ { "property": "position", "times": [1, 0], "values": [[0,0,0],[1,1,1]] } ] } ] }""", "must rise")]
    [InlineData("""{ "states": [ { "name": "A" } ], "clips": [ { "name": "c", "curves": [ { "property": "scale", "times": [0], "values": [[0,0]] } ] } ] }""", "expected 3 numbers")]
    public void BadDocument_Should_BeRefusedNamingTheSourceAndTheFault(string json, string fault)
    {
        // Assert.Throws takes the exact type only, so a JsonException escaping from the JSON
        // reader would fail the first row. The second argument of Parse is the name its messages
        // must repeat.
        var e = Assert.Throws<FormatException>(() => AnimatorController.Parse(json, "Animators/Bad.controller"));
        Assert.Contains("Animators/Bad.controller", e.Message);
        Assert.Contains(fault, e.Message);
    }
}
