/*
 * Builds a fixed scene, steps it a fixed number of times and reduces the final poses to one hash,
 * so two runs can be compared by a string. Run owns its engine from creation to shutdown, and Pan
 * builds the static obstacles from child box colliders. Positions, speeds and creation order are
 * all constants, so a change to any of them may change the hash.
 */
using System.Numerics;
using System.Security.Cryptography;
using Kiln.Core;
using Kiln.Physics;

namespace Kiln.Tests.Physics;

/// <summary>
/// A small level's physics run for 400 steps: pans built of boxes, a floor, a thrown food and a
/// heap of balls tumbling together. The hash covers every body's pose bit for bit.
/// </summary>
public static class ReplayScene
{
    /// <param name="emptyFramesFirst">Frames the world steps with nothing in it before the level is built.</param>
    public static (string Hash, Vector3 Food) Run(int emptyFramesFirst = 0)
    {
        var engine = new Engine();
        try
        {
            // Stepping the empty world first lets a caller check whether earlier steps affect the
            // level's outcome.
            for (int f = 0; f < emptyFramesFirst; f++)
            {
                engine.Frame(0.02f);
            }
            PhysicsScene.Floor();
            for (int p = 0; p < 4; p++)
            {
                // Four pans stand at x 0, 3, 6 and 9, turned by 0, 15, 30 and 45 degrees, so
                // contacts are not all aligned to the axes.
                Pan(new Vector3(p * 3, 0.6f, 0), p * 15);
            }
            var food = PhysicsScene.Ball("Food", new Vector3(0, 1.5f, 0), radius: 0.2f);
            food.velocity = new Vector3(4.2f, 5.5f, 0.3f);
            food.angularVelocity = new Vector3(1, 2, 3);
            var bodies = new List<Rigidbody> { food };
            for (int i = 0; i < 12; i++)
            {
                // The balls start in three columns and two depths, each 0.45 above the last, so
                // they fall onto each other and collide.
                var b = PhysicsScene.Ball("B" + i, new Vector3(4 + (i % 3) * 0.3f, 3 + i * 0.45f, (i % 2) * 0.2f), radius: 0.22f);
                b.angularVelocity = new Vector3(i, 0, -i);
                bodies.Add(b);
            }
            for (int f = 0; f < 400; f++)
            {
                engine.Frame(0.02f);
            }
            using var sha = SHA256.Create();
            var bytes = new List<byte>();
            foreach (var b in bodies)
            {
                var p = b.position;
                var q = b.rotation;
                foreach (float v in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
                {
                    // Raw bits are hashed, not rounded text, so a difference in the last bit of a
                    // float shows. The list order fixes the byte order: 13 bodies of 7 floats give
                    // 364 bytes.
                    bytes.AddRange(BitConverter.GetBytes(BitConverter.SingleToInt32Bits(v)));
                }
            }
            return (Convert.ToHexString(sha.ComputeHash(bytes.ToArray())), food.position);
        }
        finally
        {
            // Runs after the return value is computed, and also when a step throws, so the engine
            // does not outlive the call.
            engine.Shutdown();
        }
    }

    private static void Pan(Vector3 at, float yaw)
    {
        var pan = new GameObject("Pan");
        pan.transform.position = at;
        pan.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180);
        void Part(Vector3 pos, Vector3 size)
        {
            var part = new GameObject("Part");
            // False keeps the local values as they are, so the part takes on the pan's position
            // and yaw.
            part.transform.SetParent(pan.transform, false);
            part.transform.localPosition = pos;
            part.AddComponent<BoxCollider>().size = size;
        }
        Part(new Vector3(0, -0.05f, 0), new Vector3(1.2f, 0.1f, 1.2f));
        Part(new Vector3(0.6f, 0.1f, 0), new Vector3(0.1f, 0.3f, 1.2f));
        Part(new Vector3(-0.6f, 0.1f, 0), new Vector3(0.1f, 0.3f, 1.2f));
        Part(new Vector3(0, 0.1f, 0.6f), new Vector3(1.2f, 0.3f, 0.1f));
        Part(new Vector3(0, 0.1f, -0.6f), new Vector3(1.2f, 0.3f, 0.1f));
        Part(new Vector3(-1.1f, 0.05f, 0), new Vector3(1f, 0.08f, 0.15f));
    }
}
