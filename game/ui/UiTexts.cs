namespace Popbot.Gameplay.Ui;

using Korvane.Toolbelt;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

/// <summary>Shows translation keys on the menus' texts, through the text's translated-text element when it has one.</summary>
internal static class UiTexts
{
    /// <summary>
    /// Shows <paramref name="key"/> on <paramref name="text"/>. A translated text that has woken
    /// takes the new key (and keeps it across language changes); one that has not woken yet takes
    /// its key from its text when it does.
    /// </summary>
    public static void Show(UiText text, string key)
    {
        var element = text.GetComponent<I18nElement>();
        if (element is not null && element.State != LifecycleState.Created)
            element.SetKey(key);
        else
            text.Text = key;
    }
}
