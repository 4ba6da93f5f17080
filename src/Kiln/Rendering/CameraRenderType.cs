namespace Kiln.Rendering;

/// <summary>A base camera draws a frame; an overlay camera draws on top of the base camera whose stack holds it.</summary>
public enum CameraRenderType
{
    Base = 0,
    Overlay = 1,
}
