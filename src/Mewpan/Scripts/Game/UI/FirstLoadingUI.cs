using Kiln.Gui;

namespace Mewpan;

/// <summary>The boot scene's loading label: says "loading" in the player's language.</summary>
public sealed class FirstLoadingUI : Behaviour
{
    public Text? tips_text;

    // Awake runs once, when the object first becomes active.
    protected override void Awake()
    {
        if (tips_text is null)
        {
            Debug.LogWarning("FirstLoadingUI: tips_text is not set");
            return;
        }
        tips_text.text = Application.systemLanguage switch
        {
            SystemLanguage.ChineseSimplified or SystemLanguage.Chinese => "加载中",
            SystemLanguage.ChineseTraditional => "載入中",
            _ => "Loading",
        };
    }
}
