namespace Korvane.Toolbelt;

/// <summary>
/// The data-privacy consent screens' manager. Its overlay comes with the consent screens; the
/// answers it stores already live in the services store, where analytics reads them.
/// </summary>
public sealed class GdprManager : BaseManager
{
}
