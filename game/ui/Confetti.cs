namespace Popbot.Gameplay.Ui;

using System.Numerics;
using Popbot.Gameplay.Core;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;
using Popbot.Platform.Ui;

/// <summary>
/// Confetti over the win screen: the moment the game enters Win a shower of paper bits in the
/// game's colours falls from above the screen, tumbling and swaying, in front of the screen's veil
/// and behind nothing. The bits belong to the win screen and go with it when the game leaves Win,
/// and they fall on the real clock, so an advertisement freezing the game does not hang them in the air.
/// A bit that has fallen, or that leaves with the screen, is hidden and kept for the next shower:
/// the shower falls in the frame that ends a level, which must not build seventy objects.
/// </summary>
public sealed class Confetti : KVBehaviour
{
    /// <summary>Bits in one shower.</summary>
    public const int PIECES = 70;

    /// <summary>Real seconds the slowest bit takes to fall through the screen.</summary>
    public const float LONGEST_FALL = 3.2f;

    /// <summary>
    /// Tweens of each kind a shower uses kept beyond its own: a win can come while other tweens of
    /// those kinds run (a final hit's spinning star), and the next shower must still find its three
    /// per bit resting rather than make one.
    /// </summary>
    public const int SPARE_TWEENS = 16;

    // The accent green, the HUD's blue, gold, the danger red, a pink and a teal: bright on the veil.
    private static readonly Color[] Colours =
    {
        MenuWidgets.Accent, MenuWidgets.Progress, MenuWidgets.Gold, MenuWidgets.Danger, Color.FromHex("#FF7EB6"), Color.FromHex("#3FD3C6"),
    };

    private readonly List<GameObject> _pieces = new();
    private readonly List<Piece> _falling = new();
    private readonly Stack<Piece> _spare = new();

    // Its own source, drawn from the world's once: the paper bits must not shift the game's draws.
    private WorldRandom? _random;

    private bool _spareTweensMade;

    /// <summary>The bits of the shower falling now.</summary>
    public IReadOnlyList<GameObject> Pieces => _pieces;

    protected override void Start() => GAME.onStateChanged.AddListener(OnStateChanged, this);

    private void OnStateChanged(Game.States state)
    {
        if (state == Game.States.Win)
            Shower(GAME.menuWin.Transform);
        else
            Sweep();
    }

    /// <summary>Bits hidden and kept for the next shower.</summary>
    public int SpareCount => _spare.Count;

    /// <summary>Clears what is left of a shower, with the screen it fell on.</summary>
    public void Sweep()
    {
        for (int i = 0; i < _falling.Count; i++)
            PutAway(_falling[i]);
        _falling.Clear();
        _pieces.Clear();
    }

    /// <summary>Lets a shower fall over <paramref name="screen"/> (a screen stretched over the canvas).</summary>
    public void Shower(Transform screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        PruneFalling();
        var random = _random ??= new WorldRandom(World.Random.NextUInt());
        var size = Canvas.DefaultReferenceResolution;
        for (int i = 0; i < PIECES; i++)
        {
            var piece = TakePiece(screen);
            var go = piece.GameObject;
            var rect = piece.Rect;
            float x = random.Range(-0.5f, 0.5f) * size.X;
            // Staggered above the top edge, so the shower arrives over a moment rather than as a wall.
            float top = size.Y * 0.5f + random.Range(30f, 700f);
            var bit = random.Range(0, 3) == 0 ? new Vector2(34f, 34f) : new Vector2(random.Range(22f, 30f), random.Range(42f, 60f));
            rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, top), bit);
            var image = piece.Image;
            image.Color = Colours[random.Range(0, Colours.Length)];
            image.RaycastTarget = false;
            go.Transform.LocalEulerAngles = new Vector3(0f, 0f, random.Range(0f, 360f));

            float fall = random.Range(LONGEST_FALL * 0.55f, LONGEST_FALL);
            var t = go.Transform;
            t.TweenLocalMoveY(-size.Y * 0.5f - 120f, fall).SetEase(Ease.InQuad).SetUpdate(true)
                .OnComplete(static p => ((Piece)p).Owner.Landed((Piece)p), piece)
                .SetRecyclable();
            t.TweenLocalMoveX(x + random.Range(-160f, 160f), fall * 0.5f).SetEase(Ease.InOutSine)
                .SetLoops(2, LoopType.Yoyo).SetUpdate(true).SetRecyclable();
            t.TweenLocalRotation(new Vector3(random.Range(-200f, 200f), 0f, random.Range(360f, 900f)), fall, RotateMode.LocalAxisAdd)
                .SetEase(Ease.Linear).SetUpdate(true).SetRecyclable();
            _falling.Add(piece);
            _pieces.Add(go);
        }
        if (!_spareTweensMade)
        {
            // Made while this shower's own tweens are out, so they come on top of them.
            _spareTweensMade = true;
            var own = Transform;
            World.Tweens.Reserve(SPARE_TWEENS, () => own.TweenLocalMoveX(0f, 1f));
            World.Tweens.Reserve(SPARE_TWEENS, () => own.TweenLocalRotation(Vector3.Zero, 1f, RotateMode.LocalAxisAdd));
        }
    }

    // A kept bit, shown again as the last child of the screen (in front of everything on it), or a new one.
    private Piece TakePiece(Transform screen)
    {
        while (_spare.Count > 0)
        {
            var kept = _spare.Pop();
            if (!kept.GameObject.IsAlive())
                continue;
            var t = kept.GameObject.Transform;
            if (!ReferenceEquals(t.Parent, screen))
                t.SetParent(screen, worldPositionStays: false);
            t.SetAsLastSibling();
            t.LocalScale = Vector3.One;
            kept.GameObject.SetActive(true);
            return kept;
        }
        var go = new GameObject(World, "Confetti", screen);
        var rect = go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        return new Piece(this, go, rect, image);
    }

    // A bit at the bottom of the screen is hidden and kept.
    private void Landed(Piece piece)
    {
        int i = _falling.IndexOf(piece);
        if (i < 0)
            return;
        _falling.RemoveAt(i);
        _pieces.RemoveAt(i);
        PutAway(piece);
    }

    private void PutAway(Piece piece)
    {
        var go = piece.GameObject;
        if (!go.IsAlive())
            return;
        World.Tweens.Kill(go.Transform);
        go.SetActive(false);
        _spare.Push(piece);
    }

    // Bits that went with a screen destroyed under them are no longer falling.
    private void PruneFalling()
    {
        for (int i = _falling.Count - 1; i >= 0; i--)
        {
            if (!_falling[i].GameObject.IsAlive())
            {
                _falling.RemoveAt(i);
                _pieces.RemoveAt(i);
            }
        }
    }

    /// <summary>One paper bit: its object, its rectangle and its picture, and the shower it falls in.</summary>
    private sealed class Piece(Confetti owner, GameObject gameObject, RectTransform rect, Image image)
    {
        public Confetti Owner { get; } = owner;

        public GameObject GameObject { get; } = gameObject;

        public RectTransform Rect { get; } = rect;

        public Image Image { get; } = image;
    }
}
