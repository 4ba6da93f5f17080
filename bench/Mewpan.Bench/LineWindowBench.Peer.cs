/*
 * Draws the waving lines straight through raylib, as the yardstick for the engine's frame. Frame
 * advances its own clock, has Wave refill one shared point buffer for each line, and Strip turns
 * those points into quads before the next line overwrites them. The texture lives on the graphics
 * device, so the window must be open from construction until Dispose.
 */
using System.Numerics;
using Raylib_cs;
using KTexture = Kiln.Rendering.Texture2D;

namespace Mewpan.Bench;

public static partial class LineWindowBench
{
    /// <summary>The plain program: the same waving points, each line a strip of textured quads facing the camera in raylib's batch.</summary>
    private sealed unsafe class Peer : IDisposable
    {
        private readonly Texture2D _texture;
        private readonly Camera3D _camera;
        private readonly Vector3[] _points = new Vector3[Points];
        private float _time;

        public Peer(KTexture strip, float fieldOfView)
        {
            // The pixels are pinned because the native call reads them through a raw pointer, as
            // four bytes per pixel with a single mip level.
            fixed (byte* px = strip.pixels)
            {
                uint id = Rlgl.LoadTexture(px, strip.width, strip.height, PixelFormat.UncompressedR8G8B8A8, 1);
                _texture = new Texture2D { Id = id, Width = strip.width, Height = strip.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
            // Stands where the engine's camera does, 10 units back on Z, so both sides cover the
            // same view.
            _camera = new Camera3D(new Vector3(0, 0, -10), Vector3.Zero, Vector3.UnitY, fieldOfView, CameraProjection.Perspective);
        }

        public void Frame()
        {
            _time += Dt;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(250, 237, 219, 255));
            Raylib.BeginMode3D(_camera);
            Rlgl.DisableDepthMask();
            Rlgl.SetTexture(_texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int l = 0; l < Lines; l++)
            {
                Wave(l, _time, _points);
                Strip(_points);
            }
            Rlgl.End();
            // The batch draws lazily: flush it while depth writes are still off.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        private void Strip(Vector3[] p)
        {
            int n = p.Length;
            var side0 = Side(p, 0);
            for (int i = 1; i < n; i++)
            {
                var side1 = Side(p, i);
                // Position along the line from 0 to 1: with 64 points the first quad spans 0 to
                // 1/63 and the last ends at 1.
                float t0 = (float)(i - 1) / (n - 1), t1 = (float)i / (n - 1);
                Corner(p[i - 1] + side0, t0, 0);
                Corner(p[i] + side1, t1, 0);
                Corner(p[i] - side1, t1, 1);
                Corner(p[i - 1] - side0, t0, 1);
                // Reusing the far edge as the next near edge joins neighbouring quads without
                // gaps.
                side0 = side1;
            }
        }

        // Across the line and across the view, half the width each way.
        private Vector3 Side(Vector3[] p, int i)
        {
            // The direction comes from both neighbours; at an end, clamping leaves the point and
            // its one neighbour.
            var ahead = p[Math.Min(i + 1, p.Length - 1)] - p[Math.Max(i - 1, 0)];
            var side = Vector3.Cross(ahead, _camera.Position - p[i]);
            float len = side.Length();
            // Coinciding points, or a line running straight at the camera, give a near-zero cross
            // product; the X axis then avoids dividing by zero.
            return len > 1e-6f ? side * (0.5f * Width / len) : Vector3.UnitX * (0.5f * Width);
        }

        private static void Corner(Vector3 at, float t, float v)
        {
            var c = Kiln.Core.Color.Lerp(StartColor, EndColor, t);
            // Adding 0.5 makes the cast round to nearest: a green of 0.55 becomes 140.25, then
            // 140.
            Rlgl.Color4ub((byte)(c.r * 255 + 0.5f), (byte)(c.g * 255 + 0.5f), (byte)(c.b * 255 + 0.5f), (byte)(c.a * 255 + 0.5f));
            Rlgl.TexCoord2f(t, v);
            Rlgl.Vertex3f(at.X, at.Y, at.Z);
        }

        public void Dispose() => Raylib.UnloadTexture(_texture);
    }
}
