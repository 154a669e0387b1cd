namespace Korvane.Toolbelt;

/// <summary>The interface languages' manager; the translation tables come with the languages.</summary>
public sealed class I18nManager : BaseManager
{
}
