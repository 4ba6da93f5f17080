namespace Kiln.Rendering;

/// <summary>Names a mesh uploaded to the backend. Handles are plain numbers: the render model holds no native object. 0 is none.</summary>
public readonly record struct MeshHandle(int Id)
{
    public static MeshHandle None => default;

    public bool IsNone => Id == 0;

    public override string ToString() => IsNone ? "Mesh:none" : "Mesh:" + Id;
}
