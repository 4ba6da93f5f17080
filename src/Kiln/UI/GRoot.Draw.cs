using System.Numerics;
using Kiln.Rendering;

namespace Kiln.UI;

public sealed partial class GRoot : IRenderSource
{
    private readonly UiBatch _batch = new();

    /// <summary>The stage camera's layer: the root draws only in that camera's pass.</summary>
    public int Layer => StageCamera.Layer;

    /// <summary>What the last frame drew (for tests and benchmarks).</summary>
    public UiBatch batch => _batch;

    void IRenderSource.Collect(RenderPass pass, RenderSystem system)
    {
        if (!ReferenceEquals(pass.Camera, StageCamera.Current) || !visible)
        {
            return;
        }
        ApplyContentScale();
        _batch.Begin(pass, system, contentScaleFactor);
        Draw(_batch, Matrix3x2.Identity, alpha);
    }
}
