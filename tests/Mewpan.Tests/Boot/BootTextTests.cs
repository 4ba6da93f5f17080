/*
 * Checks the texts of the loading screen: the device language picks the translation, and English
 * steps in when there is none or it cannot be used. The string tables are static, so they are
 * cleared before the language cases and again in Dispose.
 */
using Kiln;
using Kiln.App;
using Kiln.UI;

namespace Mewpan.Tests.Boot;

public sealed class BootTextTests : IDisposable
{
    public void Dispose()
    {
        UIStrings.Clear();
        BootText.ResetForTests();
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Retry", "Reading the game data list failed; trying again in 2.5 s (attempt 3).")]
    [InlineData(SystemLanguage.ChineseSimplified, "重试", "读取游戏数据清单失败，2.5 秒后重试（第 3 次）。")]
    [InlineData(SystemLanguage.ChineseTraditional, "重試", "讀取遊戲資料清單失敗，2.5 秒後重試（第 3 次）。")]
    [InlineData(SystemLanguage.Spanish, "Reintentar", "Leyendo la lista de datos del juego falló; se reintentará en 2.5 s (intento 3).")]
    [InlineData(SystemLanguage.Korean, "Retry", "Reading the game data list failed; trying again in 2.5 s (attempt 3).")]
    public void The_loading_screen_speaks_the_device_language_from_the_files_beside_the_program(SystemLanguage language, string retry, string notice)
    {
        // Creating the engine sets the device language, so it comes before the first lookup.
        // Korean expects the English texts.
        _ = new Engine(AppInfo.ForTests() with { Language = language });
        UIStrings.Clear();
        BootText.ResetForTests();
        Assert.Equal(retry, BootText.Get("boot_retry", "Retry"));
        var step = BootText.Get("boot_step_manifest", "Reading the game data list");
        // The 0.# format drops an empty decimal: 2.5 prints as "2.5", and 1 in the next test as
        // "1".
        Assert.Equal(notice, BootText.Format("boot_retrying", "{0} failed; trying again in {1:0.#} s (attempt {2}).", step, 2.5f, 3));
    }

    [Fact]
    public void A_damaged_translation_or_an_unknown_id_gives_the_english_text()
    {
        _ = new Engine();
        // Three arguments fill places 0 to 2, so {7} cannot be formatted and the English pattern
        // passed by the caller is used.
        UIStrings.LoadFromXML("<resources><string name=\"boot_retrying\">{7} broken</string></resources>");
        Assert.Equal("a failed; trying again in 1 s (attempt 2).", BootText.Format("boot_retrying", "{0} failed; trying again in {1:0.#} s (attempt {2}).", "a", 1f, 2));
        Assert.Equal("Oops!", BootText.Get("boot_title_none", "Oops!"));
    }
}
