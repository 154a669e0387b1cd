namespace Korvane.Toolbelt;

/// <summary>The first attribution SDK's manager: on the desktop, a recorder of its events.</summary>
public sealed class TallyManager : AttributionRecorder
{
    /// <summary>The SDK's name, in capitals in the session report.</summary>
    public const string NAME = "tally";

    public override string SdkName => NAME;
}
