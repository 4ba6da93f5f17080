using System.Text;

namespace Mewpan;

/// <summary>
/// The loading screen's patch notice: while a package's patch retries or waits for the player,
/// a card says why and offers "Retry" and, where the built-in content will do, "Play offline".
/// With several notices at once it shows the package that spoke first; with none it hides. A
/// notice that only says the game is trying again waits <see cref="retry_grace"/> seconds, so a
/// hiccup that clears itself at the next attempt never puts a card over the screen.
/// </summary>
public sealed class PatchNoticeUI : Behaviour
{
    // Layout of the card in design units, top to bottom.
    private const float TitleTop = 100f;
    private const float TitleHeight = 80f;
    private const float MessageGap = 24f;
    private const float ButtonsGap = 56f;
    private const float ButtonHeight = 140f;
    private const float BottomMargin = 64f;
    private const float ButtonSpacing = 430f;
    private const float LineSpacing = 1.15f;

    // A card with buttons reaches over the loading label, which would only say "Loading" beside them.
    private const float MinHeightWithButtons = 660f;

    public GameObject panel = null!;
    public UiRect card = null!;
    public Text title_text = null!;
    public Text notice_text = null!;
    public UiButton retry_btn = null!;
    public UiButton go_on_btn = null!;

    /// <summary>The line under the loading label that says what a slow transfer is doing (bytes, speed, waiting).</summary>
    public Text? transfer_text;

    /// <summary>Seconds a retrying notice must last before the card shows it.</summary>
    public float retry_grace = 1.5f;

    private readonly List<ILoadingNotice> ops = new();
    private Kiln.Engine? owner;
    private float trouble_since = -1f;
    private DateTimeOffset trouble_since_wall;
    private string logged_notice = "";

    /// <summary>The operation whose notice is showing, or null while the card is hidden.</summary>
    public ILoadingNotice? shown { get; private set; }

    protected override void Awake()
    {
        owner = Kiln.Engine.Current;
        ResPatchOperation.NoticeEvent += OnNotice;
        MissingTablesNotice.NoticeEvent += OnNotice;
        retry_btn.Clicked += Btn_Retry;
        go_on_btn.Clicked += Btn_GoOn;
        Refresh();
    }

    protected override void OnDestroy()
    {
        ResPatchOperation.NoticeEvent -= OnNotice;
        MissingTablesNotice.NoticeEvent -= OnNotice;
        retry_btn.Clicked -= Btn_Retry;
        go_on_btn.Clicked -= Btn_GoOn;
    }

    protected override void Update()
    {
        if (trouble_since >= 0f && shown is null)
        {
            Refresh();
        }
        if (transfer_text is not null)
        {
            string line = "";
            foreach (var op in ResManager.Patches)
            {
                if (!op.IsDone && op.status_text.Length > 0)
                {
                    line = op.status_text;
                    break;
                }
            }
            if (transfer_text.text != line)
            {
                // Logged when it first appears, so a run without a window also records what the player saw.
                if (transfer_text.text.Length == 0)
                {
                    Debug.Log("Loading status: " + line);
                }
                transfer_text.text = line;
            }
        }
    }

    public void Btn_Retry() => shown?.Retry();

    public void Btn_GoOn() => shown?.GoOnWithBuiltIn();

    private void OnNotice(ILoadingNotice op)
    {
        // Operations of an engine that was dropped without shutting down (tests) are not ours.
        if (!Kiln.Engine.HasCurrent || !ReferenceEquals(owner, Kiln.Engine.Current) || IsDestroyed)
        {
            return;
        }
        if (!ops.Contains(op))
        {
            ops.Add(op);
        }
        Refresh();
    }

    private void Refresh()
    {
        ops.RemoveAll(o => o.Finished);
        var first = ops.FirstOrDefault(o => o.Notice.Length > 0);
        if (first is null)
        {
            trouble_since = -1f;
        }
        else if (trouble_since < 0f)
        {
            trouble_since = Time.unscaledTime;
            trouble_since_wall = Clock.UtcNow;
        }
        // Frames of a headless run may each wait long for slow downloads: the grace ends by
        // whichever runs out first, frame time or the wall clock.
        float waited = Math.Max(Time.unscaledTime - trouble_since, (float)(Clock.UtcNow - trouble_since_wall).TotalSeconds);
        bool waiting = first is not null && first.Retrying && waited < retry_grace;
        shown = waiting ? null : first;
        panel.SetActive(shown is not null);
        if (shown is null)
        {
            logged_notice = "";
            return;
        }
        if (shown.Notice != logged_notice)
        {
            logged_notice = shown.Notice;
            Debug.Log($"Patch notice ({shown.Source}): {shown.Notice}");
        }
        title_text.text = shown.Retrying ? BootText.Get("boot_title_wait", "Just a moment...") : BootText.Get("boot_title_error", "Oops!");
        SetLabel(retry_btn, BootText.Get("boot_retry", "Retry"));
        SetLabel(go_on_btn, BootText.Get("boot_play_offline", "Play offline"));
        var message = notice_text.GetComponent<UiRect>()!;
        notice_text.text = Wrap(shown.Notice, message.size.X, notice_text.fontSize);
        int lines = notice_text.text.Split('\n').Length;
        bool buttons = shown.CanRetry || shown.CanGoOn;
        float buttonRow = buttons ? ButtonsGap + ButtonHeight : 0f;
        float fixedPart = TitleTop + TitleHeight + MessageGap + buttonRow + BottomMargin;
        float messageHeight = notice_text.fontSize * (1 + LineSpacing * (lines - 1)) + 16f;
        if (buttons)
        {
            messageHeight = Math.Max(messageHeight, MinHeightWithButtons - fixedPart);
        }
        message.position = message.position with { Y = TitleTop + TitleHeight + MessageGap };
        message.size = message.size with { Y = messageHeight };
        card.size = card.size with { Y = fixedPart + messageHeight };

        retry_btn.gameObject.SetActive(shown.CanRetry);
        go_on_btn.gameObject.SetActive(shown.CanGoOn);
        bool both = shown.CanRetry && shown.CanGoOn;
        Place(go_on_btn, both ? -ButtonSpacing / 2 : 0f);
        Place(retry_btn, both ? ButtonSpacing / 2 : 0f);
    }

    private static void Place(UiButton button, float x)
    {
        var rect = button.GetComponent<UiRect>()!;
        rect.position = rect.position with { X = x };
    }

    /// <summary>
    /// Breaks <paramref name="text"/> between words so no line is wider than <paramref name="width"/>
    /// design units (as near as the label font's shape allows), in as few lines as that takes and
    /// with those lines as even as they can be, so no word is left alone on the last one.
    /// </summary>
    public static string Wrap(string text, float width, float fontSize)
    {
        string greedy = Greedy(text, width, fontSize);
        int lines = greedy.Split('\n').Length;
        if (lines < 2)
        {
            return greedy;
        }
        float lo = width / lines, hi = width;
        for (int i = 0; i < 12; i++)
        {
            float mid = (lo + hi) / 2f;
            if (Greedy(text, mid, fontSize).Split('\n').Length <= lines)
            {
                hi = mid;
            }
            else
            {
                lo = mid;
            }
        }
        return Greedy(text, hi, fontSize);
    }

    private static string Greedy(string text, float width, float fontSize)
    {
        var sb = new StringBuilder(text.Length + 8);
        float lineWidth = 0f;
        float space = Advance(' ') * fontSize;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            float w = 0f;
            foreach (char c in word)
            {
                w += Advance(c) * fontSize;
            }
            if (lineWidth > 0f && lineWidth + space + w > width)
            {
                sb.Append('\n');
                lineWidth = 0f;
            }
            else if (lineWidth > 0f)
            {
                sb.Append(' ');
                lineWidth += space;
            }
            sb.Append(word);
            lineWidth += w;
        }
        return sb.ToString();
    }

    // Advances of the label face in font sizes (the size spans ascender to descender, 1.45 em),
    // letter spacing included, rounded up per group of letters so lines stay inside the card.
    private static float Advance(char c)
    {
        if (c == ' ')
        {
            return 0.18f;
        }
        if (c > '~')
        {
            return 0.72f;
        }
        return "|ijlI".Contains(c) ? 0.26f
            : "',.:;-/\\!f()[]{}t".Contains(c) ? 0.33f
            : "rs*z?c".Contains(c) ? 0.40f
            : "uXbdhnpqACPBKRDG".Contains(c) ? 0.54f
            : "UN&HOQ".Contains(c) ? 0.61f
            : "MwWm%@".Contains(c) ? 0.72f
            : 0.47f;
    }

    private static void SetLabel(UiButton button, string text)
    {
        if (button.GetComponentInChildren<Text>(includeInactive: true) is Text label)
        {
            label.text = text;
        }
    }
}
