namespace Popbot.Gameplay.Combat;

using Popbot.Gameplay.Core;
using Popbot.Platform.Scene;

/// <summary>
/// A balloon pickup on the runner track. It shows the variant of its count and gives that many
/// balloons to the fighter whose sensor touches it; the fighter's sensors do the collecting.
/// </summary>
public sealed class BalloonCollect : KVBehaviour
{
    public const string SOUND_OBTAIN = "Ve_Com_BallonObtain";

    /// <summary>The pickup's looks, one per balloon count.</summary>
    public List<GameObject> balloonObjects = new();

    /// <summary>How many balloons the pickup gives, and the index of the look shown.</summary>
    public int balloonID;

    /// <summary>The pickup has been taken; a second sensor touching it gets nothing.</summary>
    public bool collected;

    protected override void Start()
    {
        if (balloonID >= 0 && balloonID < balloonObjects.Count)
            balloonObjects[balloonID].SetActive(true);
    }

    public void Collected() => collected = true;
}
