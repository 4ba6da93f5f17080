/*
 * Drives one pan's rotation, scale and clips, and carries the food until release. The LongPress
 * methods set the tilt, while the Play methods and GetGameRound2Forward choose a state that Update
 * advances through the shared cur_lerp, so starting one animation replaces the one in progress.
 * Heading and tilt are kept apart and joined in ApplyRotation, which lets a turn keep the tilt and
 * a tilt keep the heading. Pausing freezes both Update and the animator.
 */
namespace Mewpan;

/// <summary>
/// The visible pan: tilts while charging, jumps on release, turns to the next pan, shrinks away
/// once left behind, and at the last pan swings between the cats. Animations advance per frame.
/// </summary>
public sealed class PotModleControler : Behaviour
{
    /// <summary>Where the food rests in a pan model that brings no "center" child of its own.</summary>
    public static readonly Vector3 DefaultCenter = new(0, 0.14f, 0);

    public Action? callback;
    public PotAnimState state;
    public Vector3 rotation_dir;
    public Vector3 orgin_forward;
    public Vector3 orgin_scale;
    public float cur_lerp;
    public GameFood? food;
    public Transform center = null!;
    public Vector3 rota_dir1;
    public Vector3 rota_dir2;
    public int rota_dir;
    public Material? mat;
    public bool is_pause;

    private bool _registered;
    /// <summary>
    /// Tilt in degrees, kept here because the heading is read back from the transform but the tilt
    /// is not. It is 0 until the first SetPitch.
    /// </summary>
    private float _pitch;

    protected override void Awake()
    {
        anim ??= GetComponentInChildren<Animator>();
        render ??= GetComponentInChildren<Renderer>();
        if (center is null || !center)
        {
            center = transform.Find("center") ?? new GameObject("center").transform;
            // A child found by name already has this parent and keeps its own position; a newly
            // made one is attached and placed here.
            if (center.parent != transform)
            {
                center.SetParent(transform, false);
                center.localPosition = DefaultCenter;
            }
        }
    }

    protected override void OnEnable()
    {
        // Enabling the pan again must not subscribe twice, or each pause would be handled twice;
        // it also leaves a running animation's state alone.
        if (_registered)
        {
            return;
        }
        _registered = true;
        state = PotAnimState.NULL;
        RunTimeGame.GamePauseEvent += GamePause;
        RunTimeGame.GameResumeEvent += GameResume;
    }

    protected override void OnDestroy()
    {
        // The events are static and would otherwise keep a destroyed pan reachable and call it.
        RunTimeGame.GamePauseEvent -= GamePause;
        RunTimeGame.GameResumeEvent -= GameResume;
        callback = null;
    }

    /// <summary>The pan's heading in degrees, in (−180, 180]; positive turns towards +x.</summary>
    public float Yaw
    {
        get
        {
            var f = transform.forward;
            float a = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
            // Atan2 can give exactly -180 for a pan facing -z; it becomes 180 so that heading has
            // a single value.
            return a <= -180f ? a + 360f : a;
        }
    }

    /// <summary>The charge tilt in degrees (359 level, down to 330 fully tilted).</summary>
    public float Pitch => _pitch;

    public void SetFood(GameFood f)
    {
        food = f;
        f.Reset();
        f.transform.SetParent(transform, true);
        // Parenting keeps the world pose, so the food is moved to the resting point afterwards and
        // its body synced last.
        f.transform.position = center.position;
        f.transform.rotation = transform.rotation;
        f.SyncBody();
    }

    public void LongPressStart() => SetPitch(359);

    /// <summary>
    /// LongPressStart must come first: from the initial 0 the subtraction falls below 330 and the
    /// pan would snap to full tilt.
    /// </summary>
    public void LongPressUpdate() => SetPitch(MathF.Max(330, _pitch - GameData.PotChargeRotationSpeed));

    public void LongPressEnd()
    {
        // Levelling comes before the release because it moves center, and the food starts its
        // flight from there.
        SetPitch(359);
        PlayJumpAnim();
        if (food is not null && food)
        {
            food.transform.position = center.position;
            food.transform.SetParent(null, true);
            food.SyncBody();
        }
    }

    /// <summary>Plays the pan's "Jump" clip when the model carries an animator.</summary>
    public void PlayJumpAnim() => PlayClip("Jump");

    /// <summary>Plays the pan's "PerfectHit" clip when the model carries an animator.</summary>
    public void PlayPerfectHitAnim() => PlayClip("PerfectHit");

    /// <summary>Names of the clips asked for, newest last (kept short); the animator plays them once it is wired.</summary>
    public readonly List<string> played = new();

    public Animator? anim;
    public Renderer? render;

    private void PlayClip(string clip)
    {
        if (played.Count >= 8)
        {
            played.RemoveAt(0);
        }
        played.Add(clip);
        if (anim is not null && anim.HasState(0, clip))
        {
            anim.Play(clip, 0, 0f);
        }
    }

    public void PlayRotationAnim(Vector3 dir, Action? cb, bool fast)
    {
        // The fast form turns and calls back before returning, without touching state or a stored
        // callback.
        if (fast)
        {
            Face(dir);
            cb?.Invoke();
            return;
        }
        callback = cb;
        rotation_dir = dir;
        orgin_forward = Flat(transform.forward);
        cur_lerp = 0;
        state = PotAnimState.ROTATION;
    }

    public void PlayDisable()
    {
        orgin_scale = transform.localScale;
        cur_lerp = 0;
        state = PotAnimState.DISABLE;
    }

    public void PlayRound2()
    {
        state = PotAnimState.GAMEROUND2;
        rota_dir1 = Toward(GameObject.Find("RotaPoint0"));
        rota_dir2 = Toward(GameObject.Find("RotaPoint1"));
        // The swing starts halfway from rota_dir2 to rota_dir1, so with points at equal angles
        // left and right the pan begins facing the middle. A missing point gives a zero direction.
        cur_lerp = 0.5f;
        orgin_forward = rota_dir2;
        rota_dir = -1;
    }

    public void GetGameRound2Forward(Vector3 dir, Action? cb)
    {
        orgin_forward = Flat(transform.forward);
        rota_dir1 = dir;
        callback = cb;
        cur_lerp = 0;
        state = PotAnimState.GAMEROUND3;
    }

    public void Reset()
    {
        state = PotAnimState.NULL;
        cur_lerp = 0;
        transform.localScale = Vector3.One * GameData.BaseScale * GameData.CurGameScale;
    }

    public void SetMat(Material? material)
    {
        if (material is null)
        {
            return;
        }
        mat = material;
        if (render is not null)
        {
            var slots = render.sharedMaterials;
            if (slots.Length > 0)
            {
                // Slot 0 alone is replaced; a model with more materials keeps the others.
                slots[0] = material;
                render.sharedMaterials = slots;
            }
        }
    }

    public void GamePause()
    {
        is_pause = true;
        if (anim is not null)
        {
            anim.speed = 0;
        }
    }

    public void GameResume()
    {
        is_pause = false;
        if (anim is not null)
        {
            anim.speed = 1;
        }
    }

    protected override void Update()
    {
        if (is_pause)
        {
            return;
        }
        switch (state)
        {
            case PotAnimState.ROTATION:
                // The step is per frame, not per second: a speed of 0.25 finishes in four frames.
                cur_lerp = MathF.Min(cur_lerp + GameData.PotAsyncNextPotRotationSpeed, 1);
                Face(Vector3.Lerp(orgin_forward, rotation_dir, cur_lerp));
                if (cur_lerp >= 1)
                {
                    state = PotAnimState.NULL;
                    var cb = callback;
                    // State and callback are cleared before the call, so the callback may start
                    // another turn without having it wiped afterwards.
                    callback = null;
                    cb?.Invoke();
                }
                break;
            case PotAnimState.DISABLE:
                cur_lerp = MathF.Min(cur_lerp + GameData.PotDisableSpeed, 1);
                transform.localScale = Vector3.Lerp(orgin_scale, Vector3.Zero, cur_lerp);
                if (cur_lerp >= 1)
                {
                    state = PotAnimState.NULL;
                }
                break;
            case PotAnimState.GAMEROUND2:
                cur_lerp += GameData.PotRotationSpeed;
                // Clamping keeps the last step from overshooting. Between exactly opposite
                // directions the halfway blend is zero, and Face then leaves the heading as it is.
                Face(Vector3.Lerp(orgin_forward, rota_dir == -1 ? rota_dir1 : rota_dir2, Math.Clamp(cur_lerp, 0, 1)));
                if (cur_lerp >= 1)
                {
                    cur_lerp = 0;
                    // The next leg starts from the heading reached, flattened to drop the tilt,
                    // and heads for the other point.
                    orgin_forward = Flat(transform.forward);
                    rota_dir = rota_dir == -1 ? 1 : -1;
                }
                break;
            case PotAnimState.GAMEROUND3:
                cur_lerp += GameData.PotRotation3_Speed;
                Face(Vector3.Lerp(orgin_forward, rota_dir1, Math.Clamp(cur_lerp, 0, 1)));
                if (cur_lerp >= 1)
                {
                    cur_lerp = 0;
                    Face(rota_dir1);
                    // NULL is set before the call so that an animation started by the callback
                    // survives.
                    state = PotAnimState.NULL;
                    callback?.Invoke();
                }
                break;
        }
    }

    private void SetPitch(float pitch)
    {
        _pitch = pitch;
        ApplyRotation(Flat(transform.forward));
    }

    private void Face(Vector3 dir)
    {
        if (dir.LengthSquared() < 1e-10f)
        {
            return;
        }
        ApplyRotation(Vector3.Normalize(dir));
    }

    private void ApplyRotation(Vector3 forward)
    {
        if (forward.LengthSquared() < 1e-10f)
        {
            forward = Vector3.UnitZ;
        }
        var heading = Quat.LookRotation(forward, Vector3.UnitY);
        // Angles above 180 become negative: 359 is a tilt of -1 degree and 330 one of -30. The
        // tilt is multiplied on the right, so it turns about the pan's own x axis after the
        // heading.
        float tilt = _pitch is > 180f ? _pitch - 360f : _pitch;
        transform.rotation = heading * Quat.Euler(new Vector3(tilt, 0, 0));
    }

    private Vector3 Toward(GameObject? point)
    {
        if (point is null)
        {
            return Vector3.Zero;
        }
        var d = point.transform.position - transform.position;
        d.Y = 0;
        // Zero stands for no direction, when the point is missing or straight above or below; Face
        // ignores it.
        return d.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        // A vertical or zero vector has no heading, so +z is used and callers get a unit vector
        // either way.
        return v.LengthSquared() < 1e-10f ? Vector3.UnitZ : Vector3.Normalize(v);
    }
}
