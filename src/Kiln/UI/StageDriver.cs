using Kiln.Core;
using KTime = Kiln.Timing.Time;

namespace Kiln.UI;

/// <summary>The root's hold on the frame: advances transitions, scrolling and the caret each Update, with unscaled time.</summary>
internal sealed class StageDriver : Behaviour
{
    protected internal override void Update() => GRoot.inst.Tick(KTime.unscaledDeltaTime);

    protected internal override void LateUpdate() => StageCamera.Follow();
}
