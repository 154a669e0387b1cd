namespace Korvane.Toolbelt;

/// <summary>Base of the manager of one attribution SDK behind the attribution hub.</summary>
public abstract class MmpBaseManager : BaseManager
{
    /// <summary>Starts the SDK.</summary>
    public virtual void Init()
    {
    }

    /// <summary>Hands a named event to the SDK.</summary>
    public virtual void SendEvent(string eventName)
    {
    }

    /// <summary>Tells the SDK whether the player consents to attribution.</summary>
    public virtual void SetConsent(bool consent)
    {
    }
}
