using System.Numerics;
using Kiln.Core;
using Kiln.Rendering.Models;

namespace Kiln.Rendering;

/// <summary>
/// Draws a mesh with one material per sub-mesh, on its object's layer, in every camera pass whose
/// culling mask holds that layer and whose view the mesh's bounds touch. Materials are shared
/// assets (<see cref="sharedMaterials"/>); reading <see cref="material"/> or <see cref="materials"/>
/// gives this renderer instances of its own. A property block set here is copied, so the block
/// object passed in can be reused for another renderer without the two affecting each other.
/// </summary>
public abstract class Renderer : Behaviour, IRenderSource
{
    private Material[] _shared = Array.Empty<Material>();
    private bool _instanced;
    private MaterialPropertyBlock? _block;

    /// <summary>The materials of the sub-meshes (the last one serves any sub-mesh beyond the list).</summary>
    public Material[] sharedMaterials
    {
        get => _shared;
        set
        {
            _shared = value ?? Array.Empty<Material>();
            _instanced = false;
        }
    }

    public Material? sharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set => sharedMaterials = value is null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>This renderer's own copies of its materials, made on first use.</summary>
    // Copies of the object carry sharedMaterials; reading these while copying would make instances for every copy.
    [Templates.NonSerializedField]
    public Material[] materials
    {
        get
        {
            if (!_instanced)
            {
                var copies = new Material[_shared.Length];
                for (int i = 0; i < copies.Length; i++)
                {
                    if (_shared[i] is Material m)
                    {
                        MaterialJson.ResolveTextures(m);
                        copies[i] = new Material(m) { name = m.name + " (Instance)" };
                    }
                }
                _shared = copies;
                _instanced = true;
            }
            return _shared;
        }
        set => sharedMaterials = value;
    }

    /// <summary>This renderer's own copy of its first material.</summary>
    [Templates.NonSerializedField]
    public Material? material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => sharedMaterial = value;
    }

    public ShadowCastingMode shadowCastingMode { get; set; } = ShadowCastingMode.On;

    public int Layer => gameObject.layer;

    /// <summary>True when the object's bounds touched the view of the last pass that tested it.</summary>
    public bool isVisible { get; private set; }

    /// <summary>Copies the block's values as this renderer's overrides (an empty block clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null || properties.isEmpty)
        {
            _block = null;
            return;
        }
        _block ??= new MaterialPropertyBlock();
        _block.Clear();
        _block.CopyPropertiesFrom(properties);
    }

    /// <summary>Copies this renderer's overrides into <paramref name="dest"/> (cleared first).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        dest.Clear();
        if (_block is not null)
        {
            dest.CopyPropertiesFrom(_block);
        }
    }

    public bool HasPropertyBlock() => _block is not null;

    protected internal override void OnEnable() => Engine.Current.Rendering.AddSource(this);

    protected internal override void OnDisable()
    {
        if (Engine.HasCurrent)
        {
            Engine.Current.Rendering.RemoveSource(this);
        }
    }

    /// <summary>The mesh to draw this frame, its object-to-world matrix and its bounds in the mesh's space.</summary>
    protected abstract bool Prepare(RenderSystem system, out Mesh mesh, out Matrix4x4 world, out MeshBounds bounds);

    private long _textureStamp = long.MinValue;

    // Textures reach the backend through the render system; checked again only when a material or the block changed.
    private void UploadTextures(RenderSystem system)
    {
        long stamp = _block?.version ?? 0;
        foreach (var m in _shared)
        {
            stamp = stamp * 31 + (m is null ? 0 : m.version + 1);
        }
        if (stamp == _textureStamp)
        {
            return;
        }
        _textureStamp = stamp;
        foreach (var m in _shared)
        {
            if (m is not null)
            {
                MaterialJson.ResolveTextures(m);
                Upload(system, m.properties);
            }
        }
        if (_block is not null)
        {
            Upload(system, _block);
        }
    }

    private static void Upload(RenderSystem system, MaterialProperties props)
    {
        foreach (var (_, t) in props.textures)
        {
            if (t is not null)
            {
                system.Upload(t);
            }
        }
    }

    public void Collect(RenderPass pass, RenderSystem system)
    {
        if (!isActiveAndEnabled || !Prepare(system, out var mesh, out var world, out var bounds))
        {
            return;
        }
        var worldBounds = bounds.Transformed(world);
        isVisible = Frustum.Touches(pass.View * pass.Projection, worldBounds);
        if (!isVisible)
        {
            return;
        }
        var handle = system.Upload(mesh);
        UploadTextures(system);
        float depth = Vector3.Transform(worldBounds.Center, pass.View).Z;
        int subs = mesh.subMeshCount;
        for (int s = 0; s < subs; s++)
        {
            var m = _shared.Length == 0 ? null : _shared[Math.Min(s, _shared.Length - 1)];
            if (m is null)
            {
                continue;
            }
            MaterialJson.ResolveTextures(m);
            bool transparent = m.isTransparent;
            pass.AddMesh(new MeshItem
            {
                Mesh = handle,
                SubMesh = s,
                Material = m,
                Properties = _block,
                World = world,
                Layer = gameObject.layer,
                SortKey = transparent ? -depth : depth,
                Transparent = transparent,
            });
        }
        if (shadowCastingMode == ShadowCastingMode.On && BlobShadow.Enabled)
        {
            BlobShadow.Add(pass, system, worldBounds, gameObject.layer);
        }
    }
}
