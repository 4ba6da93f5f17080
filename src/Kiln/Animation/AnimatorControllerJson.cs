/*
 * Turns the JSON text of a controller into an AnimatorController that is ready to play. Read walks
 * the top-level lists and hands each state and transition to its own helper, which wraps the node
 * in JsonFields so that unknown keys and wrong types throw a FormatException. The helpers check
 * only the shape of the data. Rules that span several items, such as whether a destination exists,
 * wait for the Prepare call at the end.
 */
using System.Text.Json.Nodes;

namespace Kiln.Animation;

/// <summary>Reads ".controller" documents (format in docs/engine.md).</summary>
internal static class AnimatorControllerJson
{
    public static AnimatorController Read(string json, string source)
    {
        var f = new JsonFields(JsonFields.ParseDocument(json, source), source, "name", "defaultState", "parameters", "states", "anyState", "clips");
        // Without a "name" key the controller takes the source's file name, so
        // "anims/Hero.controller" gives "Hero".
        var c = new AnimatorController
        {
            name = f.String("name", Path.GetFileNameWithoutExtension(source)),
            defaultState = f.String("defaultState", ""),
        };
        int i = 0;
        foreach (var p in f.Array("parameters"))
        {
            // The counter only serves fault messages; it starts at 0 for each list, so the second
            // bad parameter is reported as "parameter 1".
            var pf = new JsonFields(p, $"{source}: parameter {i++}", "name", "type", "default");
            var type = pf.Enum("type", AnimatorParameterType.Float);
            // Defaults are stored as floats whatever the type: a Bool or Trigger must be written
            // true or false and becomes 1 or 0, while Float and Int need a number.
            float def = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger
                ? (pf.Bool("default", false) ? 1 : 0)
                : pf.Float("default", 0);
            c.parameters.Add(new AnimatorParameter(pf.String("name"), type, def));
        }
        i = 0;
        foreach (var s in f.Array("states"))
        {
            c.states.Add(State(s, $"{source}: state {i++}"));
        }
        i = 0;
        foreach (var t in f.Array("anyState"))
        {
            c.anyStateTransitions.Add(Transition(t, $"{source}: any-state transition {i++}"));
        }
        i = 0;
        foreach (var clip in f.Array("clips"))
        {
            c.clips.Add(AnimationClipJson.Read(clip, $"{source}: clip {i++}"));
        }
        // Must come after all lists are filled, since names are resolved to indices here and a
        // state may lead to one listed later.
        c.Prepare(source);
        return c;
    }

    private static AnimatorState State(JsonNode? node, string where)
    {
        var f = new JsonFields(node, where, "name", "motion", "blendTree", "speed", "speedParameter", "tag", "loop", "cycleOffset", "transitions");
        // An absent "loop" stays null rather than false, which leaves looping to each clip.
        var s = new AnimatorState
        {
            name = f.String("name"),
            motion = f.OptString("motion"),
            speed = f.Float("speed", 1),
            speedParameter = f.OptString("speedParameter"),
            tag = f.String("tag", ""),
            loop = f.Has("loop") ? f.Bool("loop", true) : null,
            cycleOffset = f.Float("cycleOffset", 0),
        };
        where = $"{where} '{s.name}'";
        // Both "motion" and "blendTree" are accepted here; Prepare refuses a state that has the
        // two. It also refuses thresholds that do not rise, so two children that both omit theirs
        // (0 and 0) fail.
        if (f.Has("blendTree"))
        {
            var bf = new JsonFields(f.Node("blendTree"), where + " blend tree", "parameter", "children");
            var tree = new BlendTree { parameter = bf.String("parameter") };
            int k = 0;
            foreach (var child in bf.Array("children"))
            {
                var cf = new JsonFields(child, $"{where} blend child {k++}", "motion", "threshold");
                tree.children.Add(new BlendTreeChild(cf.String("motion"), cf.Float("threshold", 0)));
            }
            s.blendTree = tree;
        }
        int i = 0;
        foreach (var t in f.Array("transitions"))
        {
            s.transitions.Add(Transition(t, $"{where} transition {i++}"));
        }
        return s;
    }

    private static AnimatorTransition Transition(JsonNode? node, string where)
    {
        var f = new JsonFields(node, where, "to", "conditions", "hasExitTime", "exitTime", "duration", "fixedDuration", "offset", "canTransitionToSelf");
        // Because hasExitTime defaults to false, giving "exitTime" alone does not turn it on, and
        // with no conditions Prepare then refuses the transition.
        var t = new AnimatorTransition
        {
            destination = f.String("to"),
            hasExitTime = f.Bool("hasExitTime", false),
            exitTime = f.Float("exitTime", 1),
            duration = f.Float("duration", 0.25f),
            hasFixedDuration = f.Bool("fixedDuration", true),
            offset = f.Float("offset", 0),
            canTransitionToSelf = f.Bool("canTransitionToSelf", false),
        };
        int i = 0;
        foreach (var c in f.Array("conditions"))
        {
            var cf = new JsonFields(c, $"{where} condition {i++}", "parameter", "mode", "threshold");
            t.conditions.Add(new AnimatorCondition(cf.String("parameter"), cf.Enum("mode", AnimatorConditionMode.If), cf.Float("threshold", 0)));
        }
        return t;
    }
}
