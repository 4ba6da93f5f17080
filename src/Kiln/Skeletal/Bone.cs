using System.Numerics;

namespace Kiln.Skeletal;

/// <summary>A bone's current local pose and, after <see cref="Skeleton.UpdateWorldTransform"/>, its matrix into skeleton space (y up).</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }

    public Bone? Parent { get; }

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    public float ScaleX { get; set; }

    public float ScaleY { get; set; }

    /// <summary>Bone space to skeleton space (row vectors: p' = p × M).</summary>
    public Matrix3x2 WorldMatrix { get; private set; } = Matrix3x2.Identity;

    public float WorldX => WorldMatrix.M31;

    public float WorldY => WorldMatrix.M32;

    /// <summary>The direction of the bone's x axis in skeleton space, in degrees.</summary>
    public float WorldRotation => MathF.Atan2(WorldMatrix.M12, WorldMatrix.M11) * 180f / MathF.PI;

    public void SetToSetupPose()
    {
        X = Data.x;
        Y = Data.y;
        Rotation = Data.rotation;
        ScaleX = Data.scaleX;
        ScaleY = Data.scaleY;
    }

    /// <summary>The point of bone space <paramref name="local"/> in skeleton space.</summary>
    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    internal void UpdateWorld()
    {
        var local = Matrix3x2.CreateScale(ScaleX, ScaleY)
            * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(X, Y);
        WorldMatrix = Parent is null ? local : local * Parent.WorldMatrix;
    }
}
