using Kiln.Core;

namespace Kiln.UI;

/// <summary>Objects whose colour a gear or a transition can set.</summary>
public interface IColorGear
{
    Color color { get; set; }
}
