/*
 * Swaps the object on the turntable and acts on whatever stands there. Show is the entry point: it
 * removes the previous object, clears the clip, clothing and cooking state, builds the new one
 * through Make, then collects clips, applies the body shape and places the camera. PlayClip,
 * NextCloth, NextProcess and ApplyShape answer key presses and work on _shown and the lists Show
 * has filled. Show needs an opened package and a filled _addresses, so it must not run before the
 * set-up in Update has finished.
 */
using Kiln.Rendering.Models;
using Kiln.Templates;

namespace Mewpan;

public sealed partial class ModelViewer
{
    private const string PanModel = "Models/Items/Pot.glb";
    private const string HandleMaterial = "Materials/Pot/Handle.mat";

    /// <summary>The address on show.</summary>
    public string? Current => _index >= 0 ? _addresses[_index] : null;

    /// <summary>
    /// The index must lie within _addresses. _shape is deliberately absent from the resets below,
    /// so a chosen body shape carries over to the next model.
    /// </summary>
    private void Show(int index)
    {
        if (_shown is not null)
        {
            Destroy(_shown);
            _shown = null;
        }
        // This state is reset before loading, so if Make fails there are no clips left to sample,
        // and the arrow keys still step on from the failed entry.
        _index = index;
        _clips.Clear();
        _clipNames.Clear();
        _animator = null;
        _clip = 0;
        _clipTime = 0;
        _cloth = 0;
        _process = 0;
        var address = _addresses[index];
        _shown = Make(address);
        if (_shown is null)
        {
            Debug.LogError($"viewer: '{address}' could not be shown");
            return;
        }
        _shown.transform.SetParent(_turntable, false);
        FindClips(_shown);
        ApplyShape();
        Frame(_shown);
        int renderers = _shown.GetComponentsInChildren<Renderer>(true).Count;
        var line = $"viewer: {address[ResConfig.ResPath.Length..]} renderers {renderers} clips {(_clipNames.Count == 0 ? "none" : string.Join(",", _clipNames))}";
        Debug.Log(line);
        // ApplyShape has already written a caption above, while _worn could still name the
        // previous model's clothing. Clearing it and writing the caption again removes that name.
        _worn = null;
        Caption();
    }

    /// <summary>
    /// Serial of the clothing last put on, for the caption; null when nothing is worn. NextCloth
    /// sets it and Show clears it.
    /// </summary>
    private string? _worn;

    private void Caption()
    {
        if (_caption is null || Current is null)
        {
            return;
        }
        // Keeps what follows the last slash, so "Prefabs/Cats/Cat_2001_Big.prefab" becomes
        // "Cat_2001_Big.prefab". Without a slash LastIndexOf gives -1 and the whole address is
        // kept.
        var name = Current[(Current.LastIndexOf('/') + 1)..];
        var clip = _clipNames.Count > 0 ? _clipNames[Math.Min(_clip, _clipNames.Count - 1)] : "";
        var (thin, veryThin) = Shapes[_shape];
        var shape = thin > 0 ? "thin" : veryThin > 0 ? "very thin" : "";
        _caption.text = string.Join("  ·  ", new[] { name, clip, _worn ?? "", shape }.Where(x => x.Length > 0));
    }

    /// <summary>
    /// Chooses by suffix how to build the object; whatever is neither .prefab nor .glb is loaded as
    /// a material, which holds because Catalogue admits just one other suffix, .mat. Returns null
    /// after logging when an asset fails to load.
    /// </summary>
    private GameObject? Make(string address)
    {
        var package = _package!;
        if (address.EndsWith(".prefab", StringComparison.Ordinal))
        {
            var h = package.LoadAssetSync<ObjectDocument>(address);
            return h.AssetObject is ObjectDocument doc ? DocumentBuilder.Instantiate(doc, _turntable) : Failed(h);
        }
        if (address.EndsWith(".glb", StringComparison.Ordinal))
        {
            var h = package.LoadAssetSync<ModelData>(address);
            if (h.AssetObject is not ModelData model)
            {
                return Failed(h);
            }
            // One toon material serves all slots, since the callback ignores the slot it is given.
            var plain = new Material("Mewpan/Toon") { name = "Viewer" };
            return ModelInstances.Instantiate(model, _ => plain);
        }
        var mh = package.LoadAssetSync<Material>(address);
        var ph = package.LoadAssetSync<ModelData>(ResConfig.ResPath + PanModel);
        var handle = package.LoadAssetSync<Material>(ResConfig.ResPath + HandleMaterial);
        if (mh.AssetObject is not Material mat || ph.AssetObject is not ModelData pan)
        {
            return Failed(mh.AssetObject is null ? mh : ph);
        }
        // The handle material is optional: if it does not load, the material on show covers the
        // "Handle" slot too, and no error is logged.
        var second = handle.AssetObject as Material ?? mat;
        return ModelInstances.Instantiate(pan, slot => slot == "Handle" ? second : mat);
    }

    /// <summary>
    /// Returns null so that Make can log the failure and leave in a single expression.
    /// </summary>
    private static GameObject? Failed(AssetHandle h)
    {
        Debug.LogError($"viewer: {h.LastError}");
        return null;
    }

    // A template's animator plays its controller's states; a bare model's clips are posed directly
    // on the object of the model's root node.
    private void FindClips(GameObject shown)
    {
        _animator = shown.GetComponentInChildren<Kiln.Animation.Animator>(true);
        if (_animator?.runtimeAnimatorController is Kiln.Animation.AnimatorController controller)
        {
            foreach (var state in controller.states)
            {
                _clipNames.Add(state.name);
            }
            // Here _clips stays empty and just the names are filled. Update does no sampling while
            // _animator is set.
            return;
        }
        // An animator without such a controller is dropped, because Update poses bare clips only
        // while _animator is null.
        _animator = null;
        // Several renderers may share one model; the set keeps its clips from being listed once
        // per renderer.
        var seen = new HashSet<ModelData>();
        foreach (var r in shown.GetComponentsInChildren<Renderer>(true))
        {
            var mesh = r is SkinnedMeshRenderer s ? s.sharedMesh : r.GetComponent<MeshFilter>()?.sharedMesh;
            var model = ModelInstances.ModelOf(mesh);
            if (model is null || !seen.Add(model) || model.Clips.Count == 0)
            {
                continue;
            }
            var root = FindNamed(shown.transform, model.Nodes[0].Name) ?? shown.transform;
            foreach (var c in model.Clips)
            {
                // Both lists grow together here, so one _clip index picks a clip and its name.
                _clips.Add((c, root));
                _clipNames.Add(c.Name);
            }
        }
    }

    /// <summary>
    /// Searches depth first, testing the object itself before its children, so with duplicate names
    /// the first one met on that path wins.
    /// </summary>
    private static Transform? FindNamed(Transform t, string name)
    {
        if (t.name == name)
        {
            return t;
        }
        for (int i = 0; i < t.childCount; i++)
        {
            if (FindNamed(t.GetChild(i), name) is Transform found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// The index must lie within _clipNames, which HandleKeys ensures. For a bare model _animator
    /// is null, and setting _clip and _clipTime is enough: Update samples the new clip from its
    /// start.
    /// </summary>
    private void PlayClip(int index)
    {
        _clip = index;
        _clipTime = 0;
        _animator?.Play(_clipNames[index]);
        Caption();
        Debug.Log($"viewer: clip {_clipNames[index]}");
    }

    private void NextCloth()
    {
        var clothes = _shown?.GetComponentInChildren<CatClothes>(true);
        if (clothes is null)
        {
            return;
        }
        var serials = CSVManager.Init().GetData<ClotheDataCSV>(GameData.ClotheCSV).GetKeys().OrderBy(k => k, StringComparer.Ordinal).ToList();
        // Position 0 means no clothing, hence the extra place and the -1 below. With three serials
        // the presses give 1, 2, 3, then 0 again.
        _cloth = (_cloth + 1) % (serials.Count + 1);
        var serial = _cloth == 0 ? null : serials[_cloth - 1];
        bool big = Current?.Contains("_Big", StringComparison.Ordinal) == true;
        var (thin, veryThin) = Shapes[_shape];
        // The current shape weights go along with the serial, so clothing put on after a shape
        // change is given the same shape as the body.
        clothes.WearClothe(serial, big ? 1 : 0, thin, veryThin);
        Debug.Log($"viewer: clothing {serial ?? "none"}");
        _worn = serial;
        Caption();
    }

    private static readonly float[] Processes = { 0f, 0.5f, 1f };
    /// <summary>
    /// Index into Processes. Show sets it to 0, so the first press on a new model gives 0.5, the
    /// next 1, and the third returns to 0.
    /// </summary>
    private int _process;

    // Cooks the food on show through its own material instances.
    private void NextProcess()
    {
        if (_shown is null)
        {
            return;
        }
        _process = (_process + 1) % Processes.Length;
        foreach (var r in _shown.GetComponentsInChildren<Renderer>(true))
        {
            // Renderers whose shared material lacks the property are left alone.
            if (r.sharedMaterial?.HasProperty("_Process") == true)
            {
                foreach (var m in r.materials)
                {
                    m.SetFloat("_Process", Processes[_process]);
                }
            }
        }
        Debug.Log($"viewer: cooking {Processes[_process]}");
    }

    /// <summary>
    /// Runs from Show for a new model and from HandleKeys after _shape changes. Both weights are
    /// written each time, so moving from (100, 0) to (0, 100) also takes the earlier shape off.
    /// </summary>
    private void ApplyShape()
    {
        if (_shown is null)
        {
            return;
        }
        var (thin, veryThin) = Shapes[_shape];
        foreach (var r in _shown.GetComponentsInChildren<SkinnedMeshRenderer>(true))
        {
            r.SetBlendShapeWeight(0, thin);
            r.SetBlendShapeWeight(1, veryThin);
        }
        var clothes = _shown.GetComponentInChildren<CatClothes>(true);
        if (clothes?.clothe_renderer is SkinnedMeshRenderer worn)
        {
            worn.SetBlendShapeWeight(0, thin);
            worn.SetBlendShapeWeight(1, veryThin);
        }
        Caption();
    }

    // Puts the camera in front of and a little above the model, far enough to see all of it.
    private void Frame(GameObject shown)
    {
        // The bounds start inside out, so the first vertex replaces both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in shown.GetComponentsInChildren<Renderer>(true))
        {
            var mesh = r is SkinnedMeshRenderer s ? s.sharedMesh : r.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null)
            {
                continue;
            }
            // Bind-pose vertices lie in the model's space: the root bone's parent for skinned meshes.
            var space = r is SkinnedMeshRenderer sk && sk.rootBone?.parent is Transform p ? p : r.transform;
            var m = space.localToWorldMatrix;
            foreach (var v in mesh.vertices)
            {
                var w = Vector3.Transform(v, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        // Still inside out means no vertex was found; a box two units wide stands in so the camera
        // gets a finite place.
        if (min.X > max.X)
        {
            min = -Vector3.One;
            max = Vector3.One;
        }
        var center = (min + max) / 2;
        // Half the box's diagonal, with a floor that keeps the distance above zero for a model of
        // almost no size.
        float radius = MathF.Max((max - min).Length() / 2, 0.05f);
        // The narrower of the two view angles must hold the model (the window is taller than wide).
        float aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 1f;
        // Tangent of half the vertical view angle: dividing by 360 rather than 180 halves the
        // degrees. At 32 degrees it is tan 16°, about 0.287.
        float tanV = MathF.Tan(_camera.fieldOfView * MathF.PI / 360f);
        var size = max - min;
        // The larger horizontal side counts for the width because the model turns. Part of it is
        // added to the height, since a camera looking down also sees depth as height.
        float wide = MathF.Max(size.X, size.Z) * 0.5f, tall = size.Y * 0.5f + 0.3f * MathF.Max(size.X, size.Z);
        // For a unit cube at 32 degrees and aspect 0.5, the width needs 0.5 / 0.143 = 3.49 and the
        // height 0.8 / 0.287 = 2.79. The larger gives 3.49 * 1.2 + 0.87, about 5.05.
        float distance = MathF.Max(wide / (tanV * aspect), tall / tanV) * 1.2f + radius;
        var dir = Vector3.Normalize(new Vector3(0, 0.45f, 1));
        _camera.transform.position = center + dir * distance;
        _camera.transform.LookAt(center);
        // The clip planes follow the model's size. For that unit cube they lie at about 2.45 and
        // 8.5, around the model at 5.05.
        _camera.nearClipPlane = Math.Max(0.01f, distance - radius * 3);
        _camera.farClipPlane = distance + radius * 4;
        // Moves the shadow floor from the height set in Boot to the model's lowest vertex.
        RenderSettings.shadowFloorY = min.Y;
    }
}
