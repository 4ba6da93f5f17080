using System.Numerics;
using Kiln.App;
using Kiln.Core;
using Kiln.Rendering;
using Kiln.UI;

namespace Kiln.Skeletal;

/// <summary>
/// A skeleton with its animation state on an object: each frame advances the tracks by the
/// frame's time and poses the skeleton. Handed to a UI graph with <see cref="GGraph.SetContent"/>,
/// it draws its slots there: the object's local position and scale place skeleton space (y up)
/// in the graph's units (y down).
/// </summary>
public sealed class SkeletonAnimation : Behaviour, IGraphContent
{
    public SkeletonData? skeletonData;

    /// <summary>An animation started on track 0 when the object wakes; empty for none.</summary>
    public string startingAnimation = "";

    public bool startingLoop;

    private Skeleton? _skeleton;
    private AnimationState? _state;
    private readonly Dictionary<string, UiSprite?> _sprites = new();

    /// <summary>The posed skeleton; throws when the object carries no valid skeleton data.</summary>
    [Templates.NonSerializedField]
    public Skeleton Skeleton => Built().Skeleton;

    [Templates.NonSerializedField]
    public AnimationState AnimationState => Built().State;

    protected internal override void Awake()
    {
        if (skeletonData is null)
        {
            Debug.LogError($"SkeletonAnimation on '{gameObject.name}' has no skeleton data");
            return;
        }
        try
        {
            Built();
            if (startingAnimation.Length > 0)
            {
                _state!.SetAnimation(0, startingAnimation, startingLoop);
            }
        }
        catch (Exception e) when (e is SkeletonException or ArgumentException)
        {
            Debug.LogError($"SkeletonAnimation on '{gameObject.name}': {e.Message}");
        }
    }

    protected internal override void Update() => Step(Timing.Time.deltaTime);

    /// <summary>Advances the tracks by <paramref name="delta"/> seconds and poses the skeleton.</summary>
    public void Step(float delta)
    {
        if (_state is null || _skeleton is null)
        {
            return;
        }
        _state.Update(delta);
        _state.Apply(_skeleton);
        _skeleton.UpdateWorldTransform();
    }

    /// <summary>Skeleton space to graph units: y flipped, then the object's scale, rotation and position (y down).</summary>
    public Matrix3x2 GraphMatrix()
    {
        var t = transform;
        var p = t.localPosition;
        var s = t.localScale;
        return Matrix3x2.CreateScale(s.X, -s.Y) * Matrix3x2.CreateTranslation(p.X, -p.Y);
    }

    public void DrawInGraph(UiBatch batch, in Matrix3x2 m, float alpha)
    {
        if (_skeleton is null || !isActiveAndEnabled)
        {
            return;
        }
        var toGraph = GraphMatrix() * m;
        foreach (var slot in _skeleton.Slots)
        {
            var a = slot.Attachment;
            if (a is null || slot.Color.a <= 0f)
            {
                continue;
            }
            if (!_sprites.TryGetValue(a.image, out var sprite))
            {
                sprite = UIPackage.GetSpriteByURL(a.image);
                _sprites[a.image] = sprite;
            }
            if (sprite is null)
            {
                continue;
            }
            // Image rows run down; the attachment is centred on its offset and turned on the bone.
            var local = Matrix3x2.CreateScale(1f, -1f)
                * Matrix3x2.CreateRotation(a.rotation * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(a.x, a.y)
                * slot.Bone.WorldMatrix
                * toGraph;
            batch.Sprite(local, new Rect(-a.width / 2f, -a.height / 2f, a.width, a.height), sprite, slot.Color * alpha);
        }
    }

    private (Skeleton Skeleton, AnimationState State) Built()
    {
        if (_skeleton is null || _state is null)
        {
            var data = skeletonData ?? throw new SkeletonException($"SkeletonAnimation on '{gameObject.name}' has no skeleton data");
            _skeleton = new Skeleton(data);
            _state = new AnimationState(data);
        }
        return (_skeleton, _state);
    }
}
