using System.Numerics;
using Kiln.Core;

namespace Kiln.Rendering;

public sealed partial class SkinnedMeshRenderer
{
    private Mesh? _skinned;
    private Mesh? _skinnedFrom;
    private int _skinnedFromVersion = -1;
    private Matrix4x4[] _palette = Array.Empty<Matrix4x4>();
    private float[] _weights01 = Array.Empty<float>();
    private long _stamp = long.MinValue;
    private long _skinnedFrame = -1;
    private MeshBounds _bounds;
    private bool _badBones;

    /// <summary>The mesh as last deformed (world space), or none before the first draw.</summary>
    public Mesh? deformedMesh => _skinned;

    /// <summary>The box round the mesh as last deformed (world space).</summary>
    public MeshBounds deformedBounds => _bounds;

    // The deformed copy is this renderer's alone: its backend buffers go with it.
    protected internal override void OnDestroy()
    {
        if (_skinned is not null && Engine.HasCurrent)
        {
            Engine.Current.Rendering.Release(_skinned);
        }
        _skinned = null;
    }

    private void Invalidate()
    {
        _stamp = long.MinValue;
        _skinnedFromVersion = -1;
        _restWeightsVersion = -1;
    }

    protected override bool Prepare(RenderSystem system, out Mesh mesh, out Matrix4x4 world, out MeshBounds bounds)
    {
        world = Matrix4x4.Identity;
        bounds = default;
        mesh = null!;
        if (_mesh is null)
        {
            return false;
        }
        if (_skinnedFrame != system.Model.FrameNumber)
        {
            _skinnedFrame = system.Model.FrameNumber;
            Skin();
        }
        if (_skinned is null)
        {
            return false;
        }
        mesh = _skinned;
        bounds = _bounds;
        return true;
    }

    /// <summary>Deforms the mesh now if a bone moved or a weight changed since the last time.</summary>
    public void Skin()
    {
        if (BeginSkin() is SkinJob job)
        {
            EndSkin(job.Run(0, job.Count));
        }
    }

    private readonly SkinJob _job = new();

    // The main thread's part: the deformed mesh set up, the bone palette read from the transforms.
    // Null when nothing moved since the last time.
    internal SkinJob? BeginSkin()
    {
        var src = _mesh;
        if (src is null)
        {
            return null;
        }
        if (_skinned is null || !ReferenceEquals(_skinnedFrom, src) || _skinnedFromVersion != src.version)
        {
            // The deformed copy of the mesh before (clothes swapped) goes from the backend with it.
            if (_skinned is not null && Engine.HasCurrent)
            {
                Engine.Current.Rendering.Release(_skinned);
            }
            _skinned = DeformTarget(src);
            _skinnedFrom = src;
            _skinnedFromVersion = src.version;
            _badBones = !BonesFit(src);
            if (_weights.Length != src.blendShapeCount)
            {
                Array.Resize(ref _weights, src.blendShapeCount);
            }
            _stamp = long.MinValue;
        }
        long stamp = Stamp();
        if (stamp == _stamp)
        {
            return null;
        }
        _stamp = stamp;
        int bones = _bones.Length;
        if (_palette.Length != bones)
        {
            _palette = new Matrix4x4[bones];
        }
        var binds = src.bindposes;
        var fallback = (rootBone ?? transform).localToWorldMatrix;
        for (int i = 0; i < bones; i++)
        {
            var bone = _bones[i];
            var bind = i < binds.Length ? binds[i] : Matrix4x4.Identity;
            _palette[i] = bind * (bone is not null && bone ? bone.localToWorldMatrix : fallback);
        }
        if (_weights01.Length != _weights.Length)
        {
            _weights01 = new float[_weights.Length];
        }
        for (int i = 0; i < _weights.Length; i++)
        {
            _weights01[i] = _weights[i] / 100f;
        }
        bool skinned = src.boneWeights.Length == src.vertexCount && bones > 0 && !_badBones;
        var job = _job;
        job.Positions = src.vertices;
        job.Normals = src.normals;
        job.HasNormals = src.normals.Length == src.vertexCount;
        Rest(src, job);
        // A rigid mesh (or a broken skeleton) is drawn at the object's pose.
        job.Weights = skinned ? src.boneWeights : null;
        job.Palette = _palette;
        job.Pose = skinned ? default : transform.localToWorldMatrix;
        job.OutPositions = _skinned.vertices;
        job.OutNormals = _skinned.normals;
        return job;
    }

    internal void EndSkin(MeshBounds bounds)
    {
        _bounds = bounds;
        _skinned!.MarkChanged();
    }

    // The deformed mesh gets vertex arrays of its own; what skinning never writes (texture
    // coordinates, colours, triangles) it shares with the source, which a change replaces anyway.
    private static Mesh DeformTarget(Mesh src)
    {
        int n = src.vertexCount;
        var m = new Mesh
        {
            name = src.name + " (Skinned)",
            isDynamic = true,
            dynamicColorsAndUv = src.dynamicColorsAndUv,
            liveVertexCount = src.liveVertexCount,
            vertices = new Vector3[n],
            normals = src.normals.Length == n ? new Vector3[n] : (Vector3[])src.normals.Clone(),
            uv = src.uv,
            colors = src.colors,
        };
        for (int s = 0; s < src.subMeshCount; s++)
        {
            m.SetTriangles(src.GetTriangles(s), s);
        }
        return m;
    }

    private Vector3[] _restPos = Array.Empty<Vector3>();
    private Vector3[] _restNrm = Array.Empty<Vector3>();
    private Mesh? _restOf;
    private int _restOfVersion = -1;
    private int _restWeightsVersion = -1;

    // Bones move every frame while weights rarely change (a cat's growth): the shaped rest pose is
    // kept until they do, so a frame skins it without adding every shape to every vertex again.
    private void Rest(Mesh src, SkinJob job)
    {
        bool shaped = false;
        foreach (var w in _weights01)
        {
            shaped |= w != 0;
        }
        job.Shaped = shaped && src.blendShapeCount > 0;
        job.Shapes = null;
        if (!job.Shaped)
        {
            return;
        }
        if (!ReferenceEquals(_restOf, src) || _restOfVersion != src.version || _restWeightsVersion != _weightsVersion)
        {
            if (_restPos.Length != src.vertexCount)
            {
                _restPos = new Vector3[src.vertexCount];
            }
            if (_restNrm.Length != src.normals.Length)
            {
                _restNrm = new Vector3[src.normals.Length];
            }
            job.Shapes = Shapes(src);
            job.ShapeWeights = _weights01;
            _restOf = src;
            _restOfVersion = src.version;
            _restWeightsVersion = _weightsVersion;
        }
        job.RestPositions = _restPos;
        job.RestNormals = _restNrm;
    }

    private List<BlendShape>? _shapes;
    private Mesh? _shapesOf;

    private List<BlendShape> Shapes(Mesh src)
    {
        if (_shapes is null || !ReferenceEquals(_shapesOf, src))
        {
            _shapes = new List<BlendShape>();
            for (int i = 0; i < src.blendShapeCount; i++)
            {
                _shapes.Add(src.GetBlendShape(i));
            }
            _shapesOf = src;
        }
        return _shapes;
    }

    private bool BonesFit(Mesh src)
    {
        int max = -1;
        foreach (var w in src.boneWeights)
        {
            max = Math.Max(max, Math.Max(Math.Max(w.boneIndex0, w.boneIndex1), Math.Max(w.boneIndex2, w.boneIndex3)));
        }
        if (max >= _bones.Length && src.boneWeights.Length > 0)
        {
            App.Debug.LogError($"{gameObject.name}: mesh '{src.name}' uses bone {max} but the renderer has {_bones.Length} bones; drawn unskinned");
            return false;
        }
        return true;
    }

    private long Stamp()
    {
        long s = _weightsVersion * 1_000_003L + transform.version;
        foreach (var b in _bones)
        {
            s = s * 31 + (b is not null && b ? b.version : -7);
        }
        return s;
    }
}
