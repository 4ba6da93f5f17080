using Kiln.Effects;
using Kiln.Physics;

namespace Mewpan;

/// <summary>
/// The viewer's demo ("--viewer demo"): a kitchen corner where a food drops into a pan, bounces
/// and settles under physics, then each level effect plays in turn. Right/Left step through the
/// stages, Space plays the stage again (a new drop, a new burst); without a key it tours the stages
/// by itself. Headless it runs the same, so scripts and tests can step and check it.
/// </summary>
public sealed partial class ViewerDemo : Behaviour
{
    public const string Address = "demo";

    /// <summary>Seconds each stage shows while touring.</summary>
    public const float TourSeconds = 4f;

    /// <summary>The stages in order; each but "drop" plays one effect template.</summary>
    public static readonly string[] Stages =
    {
        "drop", "charge", "aim", "parabola", "trail", "perfect", "cast", "steam", "smoke", "happy", "unhappy",
    };

    /// <summary>What the caption says for each stage.</summary>
    public static readonly string[] Titles =
    {
        "Food drop", "Charge ring", "Aiming point", "Parabola line", "Trail", "Perfect flash", "Perfect cast",
        "Cooking steam", "Over-cook smoke", "Happy", "Unhappy",
    };

    public AssetPackage? package;
    public Camera? view;
    public Text? caption;

    /// <summary>The stage on show.</summary>
    public int stage { get; private set; } = -1;

    /// <summary>True until a key chooses a stage by hand (a test may stop the tour too).</summary>
    public bool touring { get; set; } = true;

    /// <summary>The dropped food's body; it rests in the pan through the later stages.</summary>
    public Rigidbody? food_body { get; private set; }

    /// <summary>The pan's body: kinematic, its colliders one compound of boxes.</summary>
    public Rigidbody? pan_body { get; private set; }

    /// <summary>The instance of the stage's effect template, if it has one.</summary>
    public GameObject? effect { get; private set; }

    private float _stageTime;
    private float _replayTime;
    private int _food;

    protected override void Start()
    {
        if (package is null || view is null)
        {
            Debug.LogError("viewer: the demo needs the package and the camera");
            enabled = false;
            return;
        }
        Physics.LoadCollisionMatrix(ResConfig.CollisionMatrix);
        BuildScene();
        ShowStage(0);
    }

    protected override void Update()
    {
        if (stage < 0)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.Right))
        {
            touring = false;
            ShowStage((stage + 1) % Stages.Length);
        }
        else if (Input.GetKeyDown(KeyCode.Left))
        {
            touring = false;
            ShowStage((stage - 1 + Stages.Length) % Stages.Length);
        }
        else if (Input.GetKeyDown(KeyCode.Space))
        {
            touring = false;
            ShowStage(stage);
        }
        else if (touring && _stageTime >= TourSeconds)
        {
            ShowStage((stage + 1) % Stages.Length);
        }
        _stageTime += Time.deltaTime;
        _replayTime += Time.deltaTime;
        Animate();
        WatchFood();
    }

    /// <summary>True once the dropped food has stayed still for half a second.</summary>
    public bool food_at_rest { get; private set; }

    private float _stillTime;

    private void WatchFood()
    {
        if (food_body is null || food_at_rest)
        {
            return;
        }
        bool still = food_body.velocity.Length() < 0.02f && food_body.angularVelocity.Length() < 0.1f;
        _stillTime = still ? _stillTime + Time.deltaTime : 0;
        if (_stillTime < 0.5f)
        {
            return;
        }
        food_at_rest = true;
        var (low, middle) = FoodPlace();
        float across = new Vector2(middle.X, middle.Z).Length();
        Debug.Log(FormattableString.Invariant($"viewer: demo food at rest, its lowest point {low:F3} above the pan's floor and its middle {across:F3} from the pan's axis"));
    }

    /// <summary>Shows stage <paramref name="index"/> from its start (a drop drops a fresh food).</summary>
    public void ShowStage(int index)
    {
        if (effect is not null)
        {
            Destroy(effect);
            effect = null;
        }
        HideFlyer();
        stage = index;
        _stageTime = 0;
        _replayTime = 0;
        var name = Stages[index];
        SetProcess(name switch { "steam" => 0.45f, "smoke" => 1f, _ => 0f });
        switch (name)
        {
            case "drop":
                food_at_rest = false;
                _stillTime = 0;
                Drop();
                break;
            case "charge":
                effect = Play("VFX_ChargeRing", _pan!.position);
                break;
            case "aim":
                effect = Play("VFX_InPan", _plate!.position + new Vector3(0, 0.09f, 0));
                break;
            case "parabola":
                effect = Play("Parabola", Vector3.Zero);
                LayArc(effect?.GetComponent<LineRenderer>());
                break;
            case "trail":
                effect = Fly("VFX_Tail");
                break;
            case "perfect":
                effect = Play("VFX_Perfect", _pan!.position + new Vector3(0, 0.55f, 0));
                Pop();
                break;
            case "cast":
                effect = Play("VFX_PerfectCast", _plate!.position + new Vector3(0, 0.12f, 0));
                break;
            case "steam":
                effect = Play("VFX_Cooking", _pan!.position + new Vector3(0, 0.08f, 0));
                break;
            case "smoke":
                effect = Play("VFX_OverCook", _pan!.position + new Vector3(0, 0.08f, 0));
                break;
            case "happy":
                effect = Play("VFX_Happy", _catHead);
                break;
            case "unhappy":
                effect = Play("VFX_UnHappy", _catHead);
                break;
        }
        if (caption is not null)
        {
            caption.text = $"{index + 1}/{Stages.Length}  ·  {Titles[index]}";
        }
        Debug.Log($"viewer: demo {name}");
    }

    // Bursts and one-off effects start over now and then so a stage keeps showing them.
    private void Animate()
    {
        var name = Stages[stage];
        switch (name)
        {
            case "charge" when effect is not null:
                float charge = _stageTime % 1.6f / 1.6f;
                effect.transform.localScale = new Vector3(0.75f + 0.45f * charge);
                break;
            case "trail":
                FlyStep();
                break;
            case "perfect" when _replayTime >= 1.4f:
                _replayTime = 0;
                Pop();
                break;
            case "cast" when _replayTime >= 2f && effect is not null:
                _replayTime = 0;
                foreach (var ps in effect.GetComponentsInChildren<ParticleSystem>())
                {
                    ps.Play(false);
                }
                break;
        }
    }

    private void Pop()
    {
        effect?.GetComponent<Kiln.Animation.Animator>()?.Play("Hitted", 0, 0);
    }

    private GameObject? Play(string template, Vector3 at)
    {
        var go = Instantiate("Prefabs/VFX/" + template + ".prefab", null);
        if (go is not null)
        {
            go.transform.position = at;
        }
        return go;
    }

    // The throw's arc from the pan to the plate: up and over, as the hint line shows it.
    private Vector3 Arc(float t)
    {
        var a = _pan!.position + new Vector3(0, 0.15f, 0);
        var b = _plate!.position + new Vector3(0, 0.1f, 0);
        return Vector3.Lerp(a, b, t) + new Vector3(0, 4 * 0.75f * t * (1 - t), 0);
    }

    private void LayArc(LineRenderer? line)
    {
        if (line is null)
        {
            return;
        }
        Span<Vector3> points = stackalloc Vector3[24];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = Arc(i / (points.Length - 1f));
        }
        line.positionCount = points.Length;
        line.SetPositions(points);
    }
}
