namespace Kiln.Rendering;

/// <summary>Names a font whose atlas is uploaded to the backend. Handles are plain numbers: the render model holds no native object. 0 is none.</summary>
public readonly record struct FontHandle(int Id)
{
    public static FontHandle None => default;

    public bool IsNone => Id == 0;

    public override string ToString() => IsNone ? "Font:none" : "Font:" + Id;
}
