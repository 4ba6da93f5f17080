using System.Numerics;

namespace Kiln.Rendering;

public sealed partial class SkinnedMeshRenderer
{
    // Pieces of about this many vertices go to the workers; fewer vertices in all stay on this thread.
    private const int PieceVertices = 2048;

    private static readonly List<SkinnedMeshRenderer> s_begun = new();
    private static readonly List<SkinJob> s_jobs = new();
    private static readonly List<(int Job, int Start, int End)> s_pieces = new();
    private static MeshBounds[] s_pieceBounds = Array.Empty<MeshBounds>();
    private static readonly Action<int> s_runPiece = RunPiece;

    /// <summary>
    /// Deforms every renderer of the list whose bones moved or weights changed, as
    /// <see cref="Skin"/> does one by one: bone palettes are read here, then the vertices are
    /// deformed in pieces on the skinning threads when <paramref name="parallel"/> and there are enough
    /// of them, this thread taking its share. The result is the same either way, to the bit.
    /// </summary>
    public static void SkinAll(IReadOnlyList<SkinnedMeshRenderer> renderers, bool parallel = true)
    {
        s_begun.Clear();
        s_jobs.Clear();
        s_pieces.Clear();
        int vertices = 0;
        for (int r = 0; r < renderers.Count; r++)
        {
            var smr = renderers[r];
            if (smr.BeginSkin() is not SkinJob job)
            {
                continue;
            }
            int j = s_jobs.Count;
            s_begun.Add(smr);
            s_jobs.Add(job);
            int n = job.Count;
            vertices += n;
            int pieces = Math.Max(1, (n + PieceVertices - 1) / PieceVertices);
            for (int p = 0; p < pieces; p++)
            {
                s_pieces.Add((j, (int)((long)n * p / pieces), (int)((long)n * (p + 1) / pieces)));
            }
        }
        if (s_pieces.Count == 0)
        {
            return;
        }
        if (s_pieceBounds.Length < s_pieces.Count)
        {
            s_pieceBounds = new MeshBounds[s_pieces.Count * 2];
        }
        try
        {
            if (parallel && s_pieces.Count > 1 && vertices > PieceVertices && Environment.ProcessorCount > 1)
            {
                SkinWorkers.Run(s_pieces.Count, s_runPiece);
            }
            else
            {
                for (int i = 0; i < s_pieces.Count; i++)
                {
                    RunPiece(i);
                }
            }
            int at = 0;
            for (int j = 0; j < s_jobs.Count; j++)
            {
                bool any = false;
                var bounds = default(MeshBounds);
                for (; at < s_pieces.Count && s_pieces[at].Job == j; at++)
                {
                    if (s_pieces[at].End > s_pieces[at].Start)
                    {
                        bounds = Skinning.Union(bounds, any, s_pieceBounds[at]);
                        any = true;
                    }
                }
                s_begun[j].EndSkin(bounds);
            }
        }
        finally
        {
            s_begun.Clear();
            s_jobs.Clear();
        }
    }

    private static readonly List<SkinnedMeshRenderer> s_frame = new();

    // Before the passes collect their sources: every renderer a pass of this frame will ask for
    // its mesh is deformed at once, so the passes find this frame's deformation done.
    internal static void SkinFrame(RenderSystem system, int cullingMask)
    {
        long frame = system.Model.FrameNumber;
        s_frame.Clear();
        foreach (var source in system.SourceList)
        {
            if (source is SkinnedMeshRenderer smr && (cullingMask & (1 << (smr.Layer & 31))) != 0 && smr._mesh is not null
                && smr._skinnedFrame != frame && smr.isActiveAndEnabled)
            {
                smr._skinnedFrame = frame;
                s_frame.Add(smr);
            }
        }
        try
        {
            SkinAll(s_frame);
        }
        finally
        {
            s_frame.Clear();
        }
    }

    /// <summary>
    /// Deforms a few vertices of its own every way a frame can (shaped, skinned, rigid), spreads a
    /// tiny loop over the workers and makes the skinning threads, so the first frame that skins
    /// finds that code compiled and the threads there.
    /// Touches no object of a scene: meant for a worker while a scene with skinned meshes loads.
    /// </summary>
    public static void WarmUp()
    {
        var rest = new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.One };
        var job = new SkinJob
        {
            Positions = rest,
            Normals = rest,
            HasNormals = true,
            Shapes = new[] { new BlendShape("warm-up", rest, rest) },
            ShapeWeights = new[] { 0.5f },
            Shaped = true,
            RestPositions = new Vector3[4],
            RestNormals = new Vector3[4],
            Weights = new[] { new BoneWeight(0, 0, 0, 0, 1, 0, 0, 0), new BoneWeight(0, 1, 0, 0, 0.5f, 0.5f, 0, 0), default, default },
            Palette = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(1, 0, 0) },
            OutPositions = new Vector3[4],
            OutNormals = new Vector3[4],
        };
        var bounds = new MeshBounds[2];
        Parallel.For(0, 2, i => bounds[i] = job.Run(i * 2, i * 2 + 2));
        SkinWorkers.Prepare();
        job.Weights = null;
        job.Shapes = null;
        Skinning.Union(bounds[0], true, job.Run(0, 4));
    }

    private static void RunPiece(int i)
    {
        var (job, start, end) = s_pieces[i];
        s_pieceBounds[i] = s_jobs[job].Run(start, end);
    }
}
