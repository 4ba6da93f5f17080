using Kiln.Core;

namespace Kiln.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _shared;
    private Mesh? _own;

    /// <summary>The mesh asset, shared with every other filter using it.</summary>
    public Mesh? sharedMesh
    {
        get => _own ?? _shared;
        set
        {
            _shared = value;
            _own = null;
        }
    }

    /// <summary>The private copy, if one was made.</summary>
    internal Mesh? OwnMesh => _own;

    /// <summary>This filter's private copy of the mesh, made on first use; editing it leaves the asset alone.</summary>
    // A copy of the object carries sharedMesh; reading this while copying would make a private mesh nobody frees.
    [Templates.NonSerializedField]
    public Mesh? mesh
    {
        get
        {
            if (_own is null && _shared is not null)
            {
                _own = _shared.Copy();
            }
            return _own;
        }
        set => sharedMesh = value;
    }
}
