using System.Numerics;
using Kiln.Assets;

namespace Kiln.Physics;

/// <summary>Queries and settings of the running engine's physics world.</summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = -1;

    /// <summary>Whether queries report triggers when they do not say.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    private static PhysicsWorld World => PhysicsWorld.Current;

    // A matrix loaded before the engine's world was made (the boot loads it, long before the
    // first body): the world takes it when it is made, so loading it makes no world.
    private static (Engine Engine, CollisionMatrix Matrix)? s_pendingMatrix;

    /// <summary>The matrix loaded for this engine before its world was made, once.</summary>
    internal static CollisionMatrix? TakePendingMatrix(Engine engine)
    {
        if (s_pendingMatrix is not var (owner, matrix))
        {
            return null;
        }
        s_pendingMatrix = null;
        return ReferenceEquals(owner, engine) ? matrix : null;
    }

    public static Vector3 gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Layer names and which layers collide.</summary>
    public static CollisionMatrix collisionMatrix
    {
        get => World.Matrix;
        set => World.Matrix = value;
    }

    /// <summary>Makes two layers pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
        => World.Matrix.SetCollides(layer1, layer2, !ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !World.Matrix.Collides(layer1, layer2);

    /// <summary>
    /// Reads the matrix document at <paramref name="address"/> from the default asset package and
    /// uses it. A missing or bad document logs an error and keeps the current matrix.
    /// </summary>
    public static bool LoadCollisionMatrix(string address)
    {
        var package = AssetSystem.DefaultPackage;
        if (package is null)
        {
            App.Debug.LogError($"Collision matrix '{address}' not loaded: no asset package is running");
            return false;
        }
        var handle = package.LoadAssetSync<string>(address);
        try
        {
            if (!handle.Succeeded || handle.GetAssetObject<string>() is not { } text)
            {
                App.Debug.LogError($"Collision matrix '{address}' not loaded: {handle.LastError}");
                return false;
            }
            var matrix = CollisionMatrix.Parse(text, address);
            if (PhysicsWorld.Existing is PhysicsWorld world)
            {
                world.Matrix = matrix;
            }
            else
            {
                s_pendingMatrix = (Engine.Current, matrix);
            }
            return true;
        }
        catch (FormatException e)
        {
            App.Debug.LogError($"Collision matrix not loaded: {e.Message}");
            return false;
        }
        finally
        {
            handle.Release();
        }
    }

    /// <summary>Brings the physics world up to date with transforms moved since the last step.</summary>
    public static void SyncTransforms() => World.SyncTransforms();

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Sweeps a sphere along the ray; the hit's distance is how far its centre travelled.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.SphereCast(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>Colliders touching or inside the sphere, in the order they were made.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.OverlapSphere(position, radius, layerMask, queryTriggerInteraction);

    /// <summary>Colliders touching or inside the box, in the order they were made.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);
}
