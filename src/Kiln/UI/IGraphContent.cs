using System.Numerics;

namespace Kiln.UI;

/// <summary>Something drawn inside a <see cref="GGraph"/>'s rectangle, in the graph's own units, over its shape.</summary>
public interface IGraphContent
{
    void DrawInGraph(UiBatch batch, in Matrix3x2 m, float alpha);
}
