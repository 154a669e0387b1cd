using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Korvane.Toolbelt;

/// <summary>
/// Makes the text on its object translated: the text it holds at creation is its key, and it shows
/// that key's translation from then on, again after every change of language.
/// </summary>
public sealed class I18nElement : BaseManager
{
    private string _key = "";
    private UiText? _text;

    /// <summary>The translation key.</summary>
    public string key => _key;

    private I18nManager? Manager => KVMANAGER?.i18nManager;

    protected override void Awake()
    {
        base.Awake();
        _text = GetComponent<UiText>();
        if (_text is null)
        {
            KVLog.Error(World, "Text component not found for translation");
            return;
        }
        _key = _text.Text;
        UpdateText();
        Manager?.AddElement(this);
    }

    /// <summary>Shows the current translation of the key.</summary>
    public void UpdateText()
    {
        var text = _text;
        if (text is null || !text.IsAlive())
            return;
        text.Text = Manager?.GetString(_key) ?? _key;
    }

    /// <summary>Translates another key from now on (a text whose wording changes with the game's state).</summary>
    public void SetKey(string newKey)
    {
        _key = newKey;
        UpdateText();
    }

    protected override void OnDestroyNotQuitting() => Manager?.DelElement(this);
}
