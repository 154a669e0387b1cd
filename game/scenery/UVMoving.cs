using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

namespace Popbot.Gameplay.Scenery;

/// <summary>Runs a tread texture forward or backward as its object actually moves.</summary>
public sealed class UVMoving : Behaviour
{
    // Below this distance per frame the treads stand still, so jitter at rest does not crawl them.
    private const float MinimumMove = 0.01f;

    public float scrollSpeed;
    public MeshRenderer? rend;
    public Vector3 OldPosition;
    public Vector3 NewPosition;
    public GameObject? MainObject;
    public Transform? RotationBase;

    protected override void Start() => rend ??= GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (!MainObject.IsAlive() || rend is null)
            return;
        var d = MainObject!.Transform.Position - OldPosition;
        NewPosition = MainObject.Transform.Position;
        if (d.Length() > MinimumMove)
        {
            float s = Direction.Along(RotationBase ?? Transform, d);
            var material = rend.Material;
            material.TextureOffset = new Vector2(0f, material.TextureOffset.Y + World.Time.DeltaTime * scrollSpeed * s);
        }
        OldPosition = NewPosition;
    }
}
