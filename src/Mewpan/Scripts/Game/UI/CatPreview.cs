using Kiln.Animation;
using Kiln.Rendering.Models;

namespace Mewpan;

/// <summary>
/// What a cat model needs to come alive in a page or the menu kitchen: the cat controller
/// played by an animator on the model's root bone object, with the clips of the model file;
/// the body shape of its growth stage.
/// </summary>
public static class CatPreview
{
    public const string ControllerAddress = "Animators/Cat.controller";

    /// <summary>The growth-process row of a growth in percent: the last row in table order whose percent it reaches, else "6001".</summary>
    public static CatProcessCSV ChooseProcess(float percent)
    {
        var table = CSVManager.Init().GetData<CatProcessCSV>(GameData.CatProcessCSV);
        var chosen = table.GetData("6001");
        foreach (var key in table.GetKeys())
        {
            var row = table.GetData(key);
            if (row.process_percent <= percent)
            {
                chosen = row;
            }
        }
        return chosen;
    }

    /// <summary>Growth in percent of a cat's progress entry against its table row (0 need gives infinity or not-a-number).</summary>
    public static float GroupPercent(CatObjectData cat, in CatDataCSV row) => (float)cat.group_value / row.total_use_nutrition * 100f;

    /// <summary>Adds the animator and gives it the cat controller and the model's clips; null when the model has none.</summary>
    public static Animator? Animate(GameObject cat)
    {
        Animator? animator = null;
        var seen = new HashSet<ModelData>();
        foreach (var r in cat.GetComponentsInChildren<SkinnedMeshRenderer>(true))
        {
            var model = ModelInstances.ModelOf(r.sharedMesh);
            if (model is null || !seen.Add(model) || model.Clips.Count == 0 || model.Nodes.Count == 0)
            {
                continue;
            }
            var root = Find(cat.transform, model.Nodes[0].Name) ?? cat.transform;
            animator = root.gameObject.GetComponent<Animator>() ?? root.gameObject.AddComponent<Animator>();
            foreach (var clip in model.Clips)
            {
                animator.AddClip(Convert(clip));
            }
        }
        if (animator is not null && AssetSystem.DefaultPackage is AssetPackage package)
        {
            var handle = package.LoadAssetSync<AnimatorController>(ResConfig.ResPath + ControllerAddress);
            animator.runtimeAnimatorController = handle.GetAssetObject<AnimatorController>();
        }
        return animator;
    }

    /// <summary>Thin and very-thin body shapes, on the cat and anything it wears.</summary>
    public static void Shape(GameObject cat, float thin, float veryThin)
    {
        foreach (var r in cat.GetComponentsInChildren<SkinnedMeshRenderer>(true))
        {
            r.SetBlendShapeWeight(0, thin);
            r.SetBlendShapeWeight(1, veryThin);
        }
    }

    /// <summary>A model file's clip as the animator plays it.</summary>
    public static AnimationClip Convert(ClipData clip)
    {
        var c = new AnimationClip(clip.Name)
        {
            wrapMode = clip.Name.StartsWith("Idle", StringComparison.Ordinal) || clip.Name == "Eating" ? AnimationWrapMode.Loop : AnimationWrapMode.Clamp,
        };
        foreach (var ch in clip.Channels)
        {
            if (ch.Times.Length == 0)
            {
                continue;
            }
            var values = KeyValues(ch);
            var mode = ch.Interpolation == KeyInterpolation.Step ? CurveInterpolation.Step : CurveInterpolation.Linear;
            switch (ch.Property)
            {
                case "translation":
                    c.SetPositionCurve(ch.Path, mode, ch.Times, Xyz(values));
                    break;
                case "rotation":
                    c.SetRotationCurve(ch.Path, mode, ch.Times, Rotations(values));
                    break;
                case "scale":
                    c.SetScaleCurve(ch.Path, mode, ch.Times, Xyz(values));
                    break;
            }
        }
        return c;
    }

    // Plain loops rather than LINQ over vectors: those instantiations would be compiled on the main thread.
    private static Vector3[] Xyz(Vector4[] values)
    {
        var r = new Vector3[values.Length];
        for (int i = 0; i < r.Length; i++)
        {
            r[i] = new Vector3(values[i].X, values[i].Y, values[i].Z);
        }
        return r;
    }

    private static Quaternion[] Rotations(Vector4[] values)
    {
        var r = new Quaternion[values.Length];
        for (int i = 0; i < r.Length; i++)
        {
            r[i] = Quaternion.Normalize(new Quaternion(values[i].X, values[i].Y, values[i].Z, values[i].W));
        }
        return r;
    }

    // Cubic keys carry in-tangent, value, out-tangent; the value is the middle one.
    private static Vector4[] KeyValues(ClipChannel ch)
    {
        if (ch.Values.Length == ch.Times.Length * 3)
        {
            var v = new Vector4[ch.Times.Length];
            for (int i = 0; i < v.Length; i++)
            {
                v[i] = ch.Values[i * 3 + 1];
            }
            return v;
        }
        if (ch.Values.Length == ch.Times.Length)
        {
            return ch.Values;
        }
        // Too few values: the last one holds; too many: the extra ones go.
        var fitted = new Vector4[ch.Times.Length];
        var last = ch.Values.Length > 0 ? ch.Values[^1] : default;
        for (int i = 0; i < fitted.Length; i++)
        {
            fitted[i] = i < ch.Values.Length ? ch.Values[i] : last;
        }
        return fitted;
    }

    private static Transform? Find(Transform t, string name)
    {
        if (t.name == name)
        {
            return t;
        }
        for (int i = 0; i < t.childCount; i++)
        {
            if (Find(t.GetChild(i), name) is Transform found)
            {
                return found;
            }
        }
        return null;
    }
}
