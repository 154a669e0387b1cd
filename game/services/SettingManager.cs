namespace Korvane.Toolbelt;

/// <summary>The settings panel's manager: a hidden overlay, shown on request. Its switches and buttons come with the panel.</summary>
public sealed class SettingManager : BaseManager
{
    /// <summary>Shows the panel.</summary>
    public void Show() => GameObject.SetActive(true);
}
