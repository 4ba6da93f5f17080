/*
 * Simulates and draws the raylib side of the comparison, one step and one picture for each call to
 * Frame. Live particles fill the front of a fixed array, from 0 up to Count; Simulate closes gaps
 * left by deaths and appends births, and Frame then draws that range. The constructor uploads a
 * texture and so needs an open window, and Dispose must run while that window still exists.
 */
using System.Numerics;
using Raylib_cs;
using KTexture = Kiln.Rendering.Texture2D;

namespace Mewpan.Bench;

public static partial class ParticleWindowBench
{
    /// <summary>The plain program: an array of particles, born and aged by the same rules, drawn as raylib billboards.</summary>
    private sealed unsafe class Peer : IDisposable
    {
        private struct P
        {
            public Vector3 Position;
            public Vector3 Velocity;
            public float Age;
            public float Size;
        }

        /// <summary>
        /// The 64 spare slots leave room for the population to swing above 500 when births and
        /// deaths don't balance within a frame.
        /// </summary>
        private readonly P[] _p = new P[Live + 64];
        private readonly Random _rng = new(1);
        private readonly Texture2D _texture;
        private readonly Camera3D _camera;
        /// <summary>
        /// Stays zeroed, with Id 0, until the first off-screen frame creates it; Dispose relies on
        /// the same test.
        /// </summary>
        private RenderTexture2D _rt;
        /// <summary>
        /// Births due but not yet made, including the fraction carried between frames.
        /// </summary>
        private float _owed;

        public Peer(KTexture dot, float fieldOfView)
        {
            // Pins the managed pixels so that the pointer stays valid during the upload.
            fixed (byte* px = dot.pixels)
            {
                uint id = Rlgl.LoadTexture(px, dot.width, dot.height, PixelFormat.UncompressedR8G8B8A8, 1);
                _texture = new Texture2D { Id = id, Width = dot.width, Height = dot.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
            _camera = new Camera3D(new Vector3(0, 0, -10), Vector3.Zero, Vector3.UnitY, fieldOfView, CameraProjection.Perspective);
        }

        public int Count { get; private set; }

        /// <summary>
        /// One frame. raylib's batch draws at EndMode3D, after the depth mask is back on, so plain
        /// billboards write depth and bite square corners out of the ones drawn after them behind;
        /// <paramref name="depthWritesOff"/> flushes the batch first, drawing the picture ours draws.
        /// </summary>
        public void Frame(bool viaTexture, bool depthWritesOff = false)
        {
            Simulate();
            if (viaTexture)
            {
                if (_rt.Id == 0)
                {
                    _rt = Raylib.LoadRenderTexture(540, 960);
                }
                Raylib.BeginTextureMode(_rt);
            }
            else
            {
                Raylib.BeginDrawing();
            }
            // The window scene's background (0.98, 0.93, 0.86) in bytes, so both sides clear to
            // the same colour.
            Raylib.ClearBackground(new Color(250, 237, 219, 255));
            Raylib.BeginMode3D(_camera);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < Count; i++)
            {
                ref readonly var p = ref _p[i];
                // Simulate has removed everything at or past Lifetime, so life stays below 1 and
                // size and alpha can't go negative. At age 0.5 of 2 s, life is 0.25, size is 75 %
                // and alpha is 191.
                float life = p.Age / Lifetime;
                float size = p.Size * (1 - life);
                byte a = (byte)(255 * (1 - life));
                Raylib.DrawBillboard(_camera, _texture, p.Position, size, new Color((byte)255, (byte)255, (byte)255, a));
            }
            if (depthWritesOff)
            {
                Rlgl.DrawRenderBatchActive();
            }
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            if (viaTexture)
            {
                Raylib.EndTextureMode();
                Raylib.BeginDrawing();
                // The negative height flips the image, because OpenGL keeps render textures bottom
                // row first.
                Raylib.DrawTextureRec(_rt.Texture, new Rectangle(0, 0, 540, -960), Vector2.Zero, Color.White);
            }
            Raylib.EndDrawing();
        }

        private void Simulate()
        {
            var g = new Vector3(0, -9.81f * Gravity * Dt, 0);
            for (int i = 0; i < Count; i++)
            {
                ref var p = ref _p[i];
                p.Age += Dt;
                if (p.Age >= Lifetime)
                {
                    // Fills the gap with the last live particle and steps i back so that the moved
                    // one is aged in this pass too. With 500 alive and slot 10 dying, slot 499
                    // moves to 10 and Count becomes 499. Array order, and so draw order, is not
                    // kept.
                    _p[i--] = _p[--Count];
                    continue;
                }
                p.Velocity += g;
                p.Position += p.Velocity * Dt;
            }
            // Adds 250 / 60, about 4.17 births a frame: usually four are made, and the remainder
            // builds up to a fifth.
            _owed += Live / Lifetime * Dt;
            // When the array is full the loop stops with the debt kept, so those births come in
            // later frames.
            for (; _owed >= 1 && Count < _p.Length; _owed--)
            {
                // The small offset moves a draw of exactly zero off the origin, where Normalize
                // would give NaN.
                var dir = Vector3.Normalize(new Vector3(_rng.NextSingle() * 2 - 1, _rng.NextSingle() * 2 - 1, _rng.NextSingle() * 2 - 1) + new Vector3(1e-4f));
                _p[Count++] = new P
                {
                    Position = Vector3.Zero,
                    Velocity = dir * (1 + 2 * _rng.NextSingle()),
                    Size = 0.1f + 0.2f * _rng.NextSingle(),
                };
            }
        }

        public void Dispose()
        {
            if (_rt.Id != 0)
            {
                Raylib.UnloadRenderTexture(_rt);
            }
            Raylib.UnloadTexture(_texture);
        }
    }
}
