namespace Korvane.Toolbelt;

/// <summary>
/// The platform's advertising identifier. A desktop has none, so without a source registered in the
/// world's slots the request manager stores nothing; tests and platforms that have one register it.
/// </summary>
public interface IAdvertisingIdSource
{
    /// <summary>Asks for the identifier; <paramref name="answer"/> is called on the main thread, with "" when there is none.</summary>
    void RequestAdvertisingId(Action<string> answer);
}
