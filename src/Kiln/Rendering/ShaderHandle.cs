namespace Kiln.Rendering;

/// <summary>Names a shader the backend knows by name. Handles are plain numbers: the render model holds no native object. 0 is none.</summary>
public readonly record struct ShaderHandle(int Id)
{
    public static ShaderHandle None => default;

    public bool IsNone => Id == 0;

    public override string ToString() => IsNone ? "Shader:none" : "Shader:" + Id;
}
