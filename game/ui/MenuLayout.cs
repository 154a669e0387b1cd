/*
 * Creates the menus' scene objects in code, so a screen's look and the fields of its component are
 * settled in one place. Build makes the canvas root and passes it, with one shared widget kit, to
 * a builder per screen. Each builder places rects by anchor, pivot and offset, dresses them with
 * the kit and stores the resulting objects in the component that will drive them. Call order
 * matters twice: a later child lies over earlier ones, and Hints searches the root for components
 * that Hud and Tutorial must already have added. The two public lists decide which vehicles and
 * talents the selectors offer, and in what order.
 */
namespace Popbot.Gameplay.Ui;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

/// <summary>
/// Builds the menus on one canvas of the 1248 × 2688 reference screen: the home screen with its
/// vehicle and talent selectors and the talent panel, the HUD, the win and lose screens, and the
/// steering hint over them all, the pause panel over everything, and the music that goes with each
/// screen. Every screen starts hidden; the state machine shows one per state.
/// </summary>
public static class MenuLayout
{
    /// <summary>Distance of the top bar from the top edge, clear of a phone's notch.</summary>
    private const float TOP = 72f;

    /// <summary>
    /// Gap between a corner button and the side edge, in reference units. It is added for buttons
    /// on the left and negated for those on the right, because x grows to the right.
    /// </summary>
    private const float SIDE = 48f;

    /// <summary>
    /// Shared by the play, retry and next buttons and by the vehicle selector's lock button, which
    /// has to match the play button exactly.
    /// </summary>
    private static readonly Vector2 MainButtonSize = new(720f, 230f);

    /// <summary>The height of the main action buttons' centre over the bottom edge.</summary>
    private const float MAIN_BUTTON_Y = 320f;

    /// <summary>
    /// Used both as anchors and as pivots: fractions of a rect, with (0, 0) at the bottom left and
    /// (1, 1) at the top right. An offset from a top anchor therefore needs a negative y to move
    /// into the screen, and one from a bottom anchor a positive y.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>The menus' root with every screen, for the vehicles and talents of <paramref name="content"/>.</summary>
    public static GameObject Build(World world, ContentIndex content)
    {
        var kit = new MenuWidgets();
        var root = Widgets.Canvas(world, "Menus", 0).GameObject;
        // The music sits on the root rather than on a screen, because the root is not hidden here
        // while the screens are switched on and off beneath it.
        root.AddComponent<MusicDirector>();

        // The order of these calls is the stacking order, so Pause comes last to cover the rest.
        // Hints must follow Hud and Tutorial, whose components it looks up under the same root.
        Home(kit, root.Transform, content);
        Hud(kit, root.Transform);
        Lose(kit, root.Transform);
        Win(kit, root.Transform);
        Tutorial(kit, root.Transform);
        Hints(kit, root.Transform);
        Pause(kit, root.Transform);
        return root;
    }

    /// <summary>The selector's vehicles: the roller every player starts with, then the catalogue's in the order they are earned.</summary>
    public static List<VehicleUnlock> SelectorVehicles(ContentIndex content)
    {
        // A new list is built on each call, so adding the starting vehicle leaves the catalogue's
        // own list as it was. The starter takes position 0, which moves catalogue vehicle 0 to
        // position 1, vehicle 1 to position 2, and so on.
        var list = new List<VehicleUnlock>
        {
            new()
            {
                sprite = UiArt.VehiclePicture(VehicleType.Default),
                unlockKey = "",
                skillName = UiKeys.ROLLER,
                skillDescription = UiKeys.ROLLER_DESCRIPTION,
            },
        };
        list.AddRange(content.unlockableVehicles);
        return list;
    }

    /// <summary>The panel's talents: the plain start every player has, then the catalogue's in the order they are earned.</summary>
    public static List<TalentUnlock> PanelTalents(ContentIndex content)
    {
        // Same scheme as the vehicles: the entry without a talent is at position 0 and catalogue
        // talent i at position i + 1. TalentPanel makes its cards from this list, so the order
        // here is also the order on the panel.
        var list = new List<TalentUnlock>
        {
            new()
            {
                sprite = UiArt.TalentPicture(Talent.Default),
                unlockKey = "",
                talentName = UiKeys.NO_TALENT,
                talentDescription = UiKeys.NO_TALENT_DESCRIPTION,
                talent = Talent.Default,
            },
        };
        list.AddRange(content.unlockableTalents);
        return list;
    }

    /// <summary>A button whose action plays its own sound gives no click on top of it.</summary>
    private static void OwnSound(Button button) => button.GetComponent<ButtonFeedback>()!.sound = null;

    /// <summary>
    /// Adds a full-size child holding a new T, hides it and returns the component. The callers go
    /// on adding children and filling fields while the object is inactive, so a half-built screen
    /// is not shown.
    /// </summary>
    private static T Screen<T>(MenuWidgets kit, string name, Transform parent) where T : KVBehaviour, new()
    {
        var rect = Widgets.Stretch(name, parent);
        var screen = rect.GameObject.AddComponent<T>();
        rect.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The large accent button near the bottom edge. Only icon and label vary, so the main action
    /// stays in the same spot from one screen to the next.
    /// </summary>
    private static Button MainButton(MenuWidgets kit, string name, Transform parent, UiIcon icon, string label) =>
        kit.Button(name, parent, Bottom, Centre, new Vector2(0f, MAIN_BUTTON_Y), MainButtonSize, icon, label, MenuWidgets.Accent, Color.White);

    /// <summary>
    /// The talent selector is created last so that its veil and panel lie over the play button, the
    /// vehicle card and the talent progress block.
    /// </summary>
    private static void Home(MenuWidgets kit, Transform menus, ContentIndex content)
    {
        var home = Screen<MenuHome>(kit, "MenuHome", menus);
        var t = home.Transform;

        // Anchor and pivot are both the top right corner, so the negative offsets push the button
        // left and down into the screen. The null label leaves it with an icon alone.
        home.bSetting = kit.Button("bSetting", t, TopRight, TopRight, new Vector2(-SIDE, -TOP), new Vector2(170f), UiIcon.Settings, null, Color.White, MenuWidgets.Ink);

        var selector = Widgets.Stretch("VehicleSetter", t).GameObject.AddComponent<VehicleSetter>();
        VehicleBlock(kit, selector, content);

        home.bPlay = MainButton(kit, "bPlay", t, UiIcon.Play, UiKeys.PLAY);
        home.vehicleSetter = selector;

        TalentBar(kit, home);

        var talents = Widgets.Stretch("TalentSetter", t).GameObject.AddComponent<TalentSetter>();
        TalentPanel(kit, talents, content);
        home.talentSetter = talents;
    }

    /// <summary>
    /// The card is centred 660 above the bottom edge and 300 high, so it spans 510 to 810. The main
    /// button below spans 205 to 435, which leaves 75 between them; moving or resizing either one
    /// changes that gap.
    /// </summary>
    private static void VehicleBlock(MenuWidgets kit, VehicleSetter selector, ContentIndex content)
    {
        var t = selector.Transform;
        var block = Widgets.Anchored("VehicleDisplay", t, Bottom, Centre, new Vector2(0f, 660f), new Vector2(1140f, 300f));
        kit.Card(block, Color.White);
        selector.vehicleDisplay = block.GameObject;
        // Both texts keep to the middle of the 1140-wide card, from 0.17 (about 194) to 0.83
        // (about 946). The previous button, 170 wide and centred at 100, ends at 185, and the next
        // button mirrors it, so a wider text area would run under the arrows.
        selector.displayName = kit.Label(block.Transform, "Name", "", 80f, MenuWidgets.Ink, TextAnchor.MiddleCenter, new Vector2(0.17f, 0.5f), new Vector2(0.83f, 0.92f));
        selector.displayDescription = kit.Label(block.Transform, "Description", "", 44f, MenuWidgets.SubInk, TextAnchor.MiddleCenter, new Vector2(0.17f, 0.1f), new Vector2(0.83f, 0.5f), bold: false);
        selector.bPrev = kit.RoundButton("bPrev", block.Transform, new Vector2(0f, 0.5f), Centre, new Vector2(100f, 0f), 170f, UiIcon.Previous, MenuWidgets.Progress, Color.White);
        selector.bNext = kit.RoundButton("bNext", block.Transform, new Vector2(1f, 0.5f), Centre, new Vector2(-100f, 0f), 170f, UiIcon.Forward, MenuWidgets.Progress, Color.White);
        // The selector clicks itself, and only for a press it takes.
        OwnSound(selector.bPrev);
        OwnSound(selector.bNext);

        // Has the same anchor, offset and size as the play button, so one can take the other's
        // place without the layout moving. It starts hidden.
        selector.bLock = kit.Button("bLock", t, Bottom, Centre, new Vector2(0f, MAIN_BUTTON_Y), MainButtonSize, UiIcon.Lock, UiKeys.LOCKED, MenuWidgets.Muted, Color.White);
        selector.bLock.GameObject.SetActive(false);
        selector.unlockableVehicles = SelectorVehicles(content);
    }

    /// <summary>
    /// Builds the block that MenuHome slides in after a win, along with the two empty markers it
    /// slides between.
    /// </summary>
    private static void TalentBar(MenuWidgets kit, MenuHome home)
    {
        var t = home.Transform;
        // The markers share the block's parent, anchor and centred pivot. MenuHome tweens the
        // block's local position straight to theirs, which only lands correctly while those three
        // stay the same.
        var dest = Widgets.Anchored("TalentDest", t, Top, Centre, new Vector2(0f, -620f), new Vector2(10f));
        var begin = Widgets.Anchored("TalentBegin", t, Top, Centre, new Vector2(0f, 420f), new Vector2(10f));
        home.talentDest = dest.Transform;
        home.talentBegin = begin.Transform;

        // Starts at the TalentBegin position, centred 420 above the top edge. Being 380 high, its
        // lower edge is still 230 above the screen. At TalentDest it covers 430 to 810 below the
        // top edge.
        var block = Widgets.Anchored("TalentUnlocking", t, Top, Centre, new Vector2(0f, 420f), new Vector2(960f, 380f));
        kit.Card(block, Color.White);
        // The caption begins at 0.33 of 960, about 317, to clear the badge, which is 250 wide
        // around 170 and so ends at 295.
        kit.Label(block.Transform, "Caption", UiKeys.NEXT_TALENT, 64f, MenuWidgets.Ink, TextAnchor.MiddleLeft, new Vector2(0.33f, 0.58f), new Vector2(0.95f, 0.86f));
        var badge = Widgets.Anchored("Badge", block.Transform, new Vector2(0f, 0.5f), Centre, new Vector2(170f, 0f), new Vector2(250f));
        home.iFill = kit.Picture(badge.Transform, "Icon", null, Centre, Vector2.Zero, new Vector2(250f), Color.White);
        home.iFillMask = kit.Bar(block.Transform, "Bar", new Vector2(0.64f, 0.36f), Vector2.Zero, new Vector2(580f, 70f), MenuWidgets.Gold);
        // Anchored from 1 to 1.42 of the card's height, so it stands on the card's top edge and
        // rises about 160 above it. With no white card behind it, the gold text gets a dark
        // outline. As a child of the block it slides along with it.
        home.newTalentText = kit.Label(block.Transform, "NewTalent", UiKeys.NEW_TALENT, 96f, MenuWidgets.Gold, TextAnchor.MiddleCenter, new Vector2(0f, 1f), new Vector2(1f, 1.42f));
        home.newTalentText.Effect = TextEffect.Outline;
        home.newTalentText.EffectColor = MenuWidgets.Ink;
        home.newTalentText.EffectDistance = new Vector2(4f, -4f);
        // Stays hidden until a full bar earns the talent; MenuHome's Settle then shows it and pops
        // it in.
        home.newTalentText.GameObject.SetActive(false);
        home.talentUnlocking = block.GameObject;
        block.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the button that opens the panel, the panel with one card per talent, and the back
    /// button that closes it. Panel and veil share the parent TalentDisplay, so a single switch
    /// shows or hides both.
    /// </summary>
    private static void TalentPanel(MenuWidgets kit, TalentSetter talents, ContentIndex content)
    {
        var t = talents.Transform;
        talents.bTalent = kit.Button("bTalent", t, TopLeft, TopLeft, new Vector2(SIDE, -TOP), new Vector2(480f, 170f), UiIcon.Talents, UiKeys.TALENTS, Color.White, MenuWidgets.Ink);
        // The icon is found by its path inside the kit's button. If the kit names those children
        // differently the lookup gives null, and the star merely keeps the button's ink colour.
        var star = talents.bTalent.Transform.Find("Face/Content/Icon")?.GameObject.GetComponent<Image>();
        if (star is not null)
            star.Color = MenuWidgets.Gold;
        // The talent button comes in a moment after the first frame (the selector enables it).
        talents.bTalent.GameObject.SetActive(false);

        var display = Widgets.Stretch("TalentDisplay", t);
        kit.Veil(display.Transform);
        // On the reference screen the panel's top edge is 334 below the screen's: 1344 to the
        // centre, plus 110 down, minus half of 2240. The back button ends at 72 + 170 = 242, so
        // the two do not touch.
        var panel = Widgets.Anchored("Panel", display.Transform, Centre, Centre, new Vector2(0f, -110f), new Vector2(1180f, 2240f));
        kit.Card(panel, Color.White);
        kit.Label(panel.Transform, "Title", UiKeys.TALENTS, 88f, MenuWidgets.Ink, TextAnchor.MiddleCenter, new Vector2(0f, 0.915f), new Vector2(1f, 0.985f));

        // Card i is made from entry i, so talentButtonList and talentUnlockList run in parallel.
        // Reordering or filtering one without the other would pair cards with the wrong talents.
        talents.talentUnlockList = PanelTalents(content);
        // Three columns take 3 × 340 + 2 × 32 = 1084 of the panel's 1180. Three rows end at 890 -
        // 3 × 600 - 2 × 40 = -990, above the panel's lower edge at -1120, so nine cards fit at
        // this size; a tenth would start a row that ends at -1630.
        var size = new Vector2(340f, 600f);
        const float gapX = 32f, gapY = 40f;
        int columns = 3;
        // The cards' top edge, measured up from the panel's centre: 1120 - 230 = 890. The title
        // ends about 190 below the panel's top, which leaves 40 before the first row.
        float gridTop = 2240f * 0.5f - 230f;
        for (int i = 0; i < talents.talentUnlockList.Count; i++)
        {
            int column = i % columns, row = i / columns;
            // Gives the card's centre relative to the panel's centre, with the columns spread
            // evenly around x = 0. Card 4 is column 1, row 1: x = 0 and y = 890 - 300 - 640 = -50.
            // Card 3, one column to the left, is at x = -372.
            var position = new Vector2((column - (columns - 1) / 2f) * (size.X + gapX), gridTop - size.Y / 2f - row * (size.Y + gapY));
            talents.talentButtonList.Add(TalentCard(kit, panel.Transform, i, position, size));
        }
        display.GameObject.SetActive(false);
        talents.talentDisplay = display.GameObject;

        // Takes the talent button's corner but is a sibling of TalentDisplay, created after it, so
        // it lies over the veil and can be pressed while the panel is open. It needs its own
        // switching, since hiding the display does not hide it.
        talents.bGoBack = kit.Button("bGoBack", t, TopLeft, TopLeft, new Vector2(SIDE, -TOP), new Vector2(170f), UiIcon.Back, null, Color.White, MenuWidgets.Ink);
        talents.bGoBack.GameObject.SetActive(false);

        talents.bTalent.OnClick.AddListener(talents.DisplayTalents, talents);
        talents.bGoBack.OnClick.AddListener(talents.UndisplayTalents, talents);
        // The panel opening and closing has its own chime.
        OwnSound(talents.bTalent);
        OwnSound(talents.bGoBack);
    }

    /// <summary>
    /// The outer rect carries the scale and the group's alpha, while everything visible hangs under
    /// its Face child. That lets the press feedback act on the face without disturbing the scale
    /// that marks a card as chosen or not. The icon and texts are left empty here.
    /// </summary>
    private static TalentButton TalentCard(MenuWidgets kit, Transform panel, int index, Vector2 position, Vector2 size)
    {
        var rect = Widgets.Anchored("TalentCard" + index, panel, Centre, Centre, position, size);
        var go = rect.GameObject;
        var group = go.AddComponent<CanvasGroup>();
        var card = go.AddComponent<TalentButton>();
        card.canvasGroup = group;
        card.selectedColor = MenuWidgets.Gold;
        card.unselectedColor = MenuWidgets.Track;
        card.lockedColor = new Color(0.23f, 0.26f, 0.34f, 0.85f);

        var face = Widgets.Stretch("Face", rect.Transform);
        card.boxImage = kit.Card(face, MenuWidgets.Track);
        // The box image is what receives the press, so it must take raycasts; the button wired
        // further down relies on it.
        card.boxImage.RaycastTarget = true;
        // The white inner card is 28 smaller in both directions, so 14 of the box shows on each
        // side. That rim is what the selected, unselected and locked colours tint.
        var inner = Widgets.Anchored("Inner", face.Transform, Centre, Centre, Vector2.Zero, size - new Vector2(28f));
        kit.Card(inner, Color.White, shadow: false);

        card.icon = kit.Picture(face.Transform, "Icon", null, Top, new Vector2(0f, -170f), new Vector2(230f), Color.White);
        var name = Widgets.Anchored("BoxName", face.Transform, Centre, Centre, Vector2.Zero, Vector2.Zero);
        // Replaces the single-point anchor with a region. With zero offset and size the rect is
        // exactly that region: 0.9 × 340 = 306 wide and 0.13 × 600 = 78 high.
        name.Set(new Vector2(0.05f, 0.34f), new Vector2(0.95f, 0.47f), Centre, Vector2.Zero, Vector2.Zero);
        card.boxName = name.GameObject;
        card.displayName = kit.Label(name.Transform, "Name", "", 48f, MenuWidgets.Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, translated: false);

        // Centred on the same point as the talent's picture, so the lock badge covers the middle
        // of it. It is hidden until the card is locked.
        var locked = Widgets.Anchored("BoxLocked", face.Transform, Top, Centre, new Vector2(0f, -170f), new Vector2(130f));
        kit.Picture(locked.Transform, "Badge", kit.Disc, Centre, Vector2.Zero, new Vector2(130f), MenuWidgets.Ink);
        kit.Picture(locked.Transform, "Lock", kit.Icon(UiIcon.Lock), Centre, Vector2.Zero, new Vector2(78f), Color.White);
        locked.GameObject.SetActive(false);
        card.boxLocked = locked.GameObject;

        card.displayDescription = kit.Label(face.Transform, "Description", "", 42f, MenuWidgets.SubInk, TextAnchor.UpperCenter, new Vector2(0.08f, 0.05f), new Vector2(0.92f, 0.33f), bold: false, translated: false);

        var button = kit.Wire(rect, face.Transform, card.boxImage);
        // The frame carries the selection's tint; the press look is the bounce and the shrink.
        button.TintTransition = false;
        OwnSound(button);
        button.OnClick.AddListener(card.SelectButton, card);
        // Until the panel first opens every card reads as not chosen.
        rect.Transform.LocalScale = new Vector3(0.9f);
        group.Alpha = 0.7f;
        return card;
    }

    /// <summary>
    /// The hand levels and the joystick are created first, so the buttons and boss displays made
    /// after them lie on top.
    /// </summary>
    private static void Hud(MenuWidgets kit, Transform menus)
    {
        var hud = Screen<MenuGame>(kit, "MenuGame", menus);
        var t = hud.Transform;

        hud.upgradeHands = HandLevelWidgets.Build(t);
        hud.uiJoystick = HudControls.Joystick(t);

        hud.bBack = kit.Button("bBack", t, TopLeft, TopLeft, new Vector2(SIDE, -TOP), new Vector2(170f), UiIcon.Back, null, Color.White, MenuWidgets.Ink);

        // At 780 wide and centred, it starts at x = 234, just right of the back button, which ends
        // at 48 + 170 = 218.
        var prevision = Widgets.Anchored("UIBossPrevision", t, Top, Top, new Vector2(0f, -TOP), new Vector2(780f, 170f));
        kit.Card(prevision, Color.White);
        var steps = Widgets.Anchored("BossSteps", prevision.Transform, Centre, Centre, Vector2.Zero, new Vector2(740f, 150f));
        steps.GameObject.AddComponent<UiRow>().spacing = 22f;
        hud.bossSteps = steps.Transform;
        hud.bossIconPrevision = kit.Picture(steps.Transform, "NextBossIcon", null, Centre, Vector2.Zero, new Vector2(140f), Color.White);
        hud.bossStepPrefab = BossStepTemplate(kit);
        hud.UIBossPrevision = prevision.GameObject;

        // Occupies the same place at the top as the preview of the coming boss. The preview starts
        // visible and this one hidden; showing both would draw one over the other.
        var boss = Widgets.Anchored("UIBoss", t, Top, Top, new Vector2(0f, -TOP), new Vector2(700f, 170f));
        kit.Card(boss, Color.White);
        hud.bossIcon = kit.Picture(boss.Transform, "BossIcon", null, new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(140f), Color.White);
        var title = kit.Label(boss.Transform, "Title", UiKeys.BOSS_FIGHT, 76f, MenuWidgets.Danger, TextAnchor.MiddleCenter, new Vector2(0.25f, 0f), new Vector2(0.98f, 1f));
        // The HUD receives the label's translation component rather than its text, so a different
        // title is set through a key and still follows the language.
        hud.bossTitle = title.GameObject.GetComponent<Korvane.Toolbelt.I18nElement>();
        boss.GameObject.SetActive(false);
        hud.UIBoss = boss.GameObject;
        hud.rematchBanner = RematchBanner(kit, t);

        hud.switchButton = kit.RoundButton("SwitchButton", t, BottomLeft, BottomLeft, new Vector2(60f, 560f), 240f, UiIcon.Switch, Color.White, MenuWidgets.Ink);
        hud.switchButton.GameObject.SetActive(false);

        // Mirrors the switch button on the other side. It reaches from 560 to 820 above the bottom
        // edge, and the balloon button starts above it at 880.
        hud.specialButton = kit.RoundButton("SpecialButton", t, BottomRight, BottomRight, new Vector2(-60f, 560f), 260f, UiIcon.Special, MenuWidgets.Gold, Color.White);
        hud.specialButton.OnClick.AddListener(hud.UseSpecialButton, hud);
        hud.specialButton.GameObject.SetActive(false);

        BalloonButton(kit, hud);
    }

    // The second round's banner across the middle of the screen, above the fighters, hidden until its round starts.
    private static GameObject RematchBanner(MenuWidgets kit, Transform hud)
    {
        var banner = Widgets.Anchored("RematchBanner", hud, Centre, Centre, new Vector2(0f, 260f), new Vector2(860f, 300f));
        kit.Card(banner, MenuWidgets.Danger);
        kit.Label(banner.Transform, "Title", UiKeys.REMATCH, 130f, Color.White, TextAnchor.MiddleCenter, new Vector2(0.04f, 0.38f), new Vector2(0.96f, 0.98f));
        kit.Label(banner.Transform, "Hint", UiKeys.REMATCH_HINT, 54f, Color.White, TextAnchor.MiddleCenter, new Vector2(0.04f, 0.06f), new Vector2(0.96f, 0.4f), bold: false);
        banner.GameObject.SetActive(false);
        return banner.GameObject;
    }

    /// <summary>
    /// Assembled from separate parts because of the ring around its picture: a white disc that
    /// takes the press, then a face holding the ring and the balloon. The ring takes no raycasts,
    /// so the press goes to the disc.
    /// </summary>
    private static void BalloonButton(MenuWidgets kit, MenuGame hud)
    {
        var rect = Widgets.Anchored("BalloonButton", hud.Transform, BottomRight, BottomRight, new Vector2(-70f, 880f), new Vector2(240f));
        var disc = Widgets.Image(rect, Color.White, kit.Disc);
        var face = Widgets.Stretch("Face", rect.Transform);
        var fill = Widgets.Image(Widgets.Stretch("Fill", face.Transform), MenuWidgets.Progress, UiArt.Ring(0.09f), ImageType.Filled, raycastTarget: false);
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        kit.Picture(face.Transform, "Balloon", UiArt.BalloonPicture(), Centre, new Vector2(0f, -6f), new Vector2(170f), Color.White);
        var button = kit.Wire(rect, face.Transform, disc);
        button.OnClick.AddListener(hud.UseBalloonButton, hud);
        // The float is heard as the balloon inflating.
        OwnSound(button);
        // The HUD holds the button's disc image, not the Button component, and a separate
        // reference to the ring so that its fill amount can be changed.
        hud.balloonButton = disc;
        hud.balloonFill = fill;
        rect.GameObject.SetActive(false);
    }

    /// <summary>A step marker of the boss row: a grey dot whose passed mark is an accent disc with a tick.</summary>
    private static Template BossStepTemplate(MenuWidgets kit)
    {
        // Fetched once, outside the creation function, so the markers made from this template
        // share the same two pictures. The function itself runs for each marker and builds new
        // objects in the world it is given.
        var disc = kit.Disc;
        var check = kit.Icon(UiIcon.Check);
        return new Template("BossStep", w =>
        {
            var go = new GameObject(w, "BossStep");
            var rect = go.AddComponent<RectTransform>();
            rect.Set(Centre, Centre, Centre, Vector2.Zero, new Vector2(72f));
            Widgets.Image(rect, MenuWidgets.Track, disc, raycastTarget: false);
            var mark = Widgets.Stretch("Validated", go.Transform);
            Widgets.Image(mark, MenuWidgets.Accent, disc, raycastTarget: false);
            Widgets.Image(Widgets.Centered("Tick", mark.Transform, Vector2.Zero, new Vector2(48f)), Color.White, check, raycastTarget: false);
            // The tick is a child of this disc, so switching the one object through BossStep's
            // validated field shows or hides both.
            mark.GameObject.SetActive(false);
            go.AddComponent<BossStep>().validated = mark.GameObject;
            return go;
        });
    }

    private static void Lose(MenuWidgets kit, Transform menus)
    {
        var lose = Screen<MenuLose>(kit, "MenuLose", menus);
        // Everything the screen shows hangs under one panel, which waits while a fall into the water is seen.
        var panel = Widgets.Stretch("Panel", lose.Transform);
        var t = panel.Transform;
        kit.Veil(t);
        Title(kit, t, UiKeys.YOU_LOST);
        var card = Widgets.Anchored("Card", t, Centre, Centre, new Vector2(0f, 80f), new Vector2(900f, 820f));
        kit.Card(card, Color.White);
        kit.Picture(card.Transform, "Popped", UiArt.PoppedBalloonPicture(), Top, new Vector2(0f, -300f), new Vector2(440f), Color.White);
        lose.tHint = kit.Label(card.Transform, "Hint", UiKeys.LOSE_HINT, 58f, MenuWidgets.SubInk, TextAnchor.MiddleCenter, new Vector2(0.08f, 0.06f), new Vector2(0.92f, 0.3f), bold: false);
        // Hangs under the panel rather than the screen, so it cannot be pressed while the panel is
        // held back.
        lose.bRetry = MainButton(kit, "bRetry", t, UiIcon.Retry, UiKeys.RETRY);
        lose.panel = panel.GameObject;
        lose.card = card.Transform;
    }

    private static void Win(MenuWidgets kit, Transform menus)
    {
        var win = Screen<MenuWin>(kit, "MenuWin", menus);
        var t = win.Transform;
        kit.Veil(t);
        Title(kit, t, UiKeys.YOU_WIN);
        // Centred at 0.91 of the height, about 2446, and 200 high, so its lower edge is near 2346.
        // The title's area ends at 0.86, about 2312, just beneath.
        var stars = Widgets.Anchored("Stars", t, new Vector2(0.5f, 0.91f), Centre, Vector2.Zero, new Vector2(600f, 200f));
        var star = kit.Icon(UiIcon.Talents);
        kit.Picture(stars.Transform, "Star0", star, Centre, new Vector2(-190f, -20f), new Vector2(150f), MenuWidgets.Gold);
        kit.Picture(stars.Transform, "Star1", star, Centre, new Vector2(0f, 10f), new Vector2(200f), MenuWidgets.Gold);
        kit.Picture(stars.Transform, "Star2", star, Centre, new Vector2(190f, -20f), new Vector2(150f), MenuWidgets.Gold);

        var block = Widgets.Anchored("VehicleUnlocking", t, Centre, Centre, new Vector2(0f, 60f), new Vector2(900f, 1020f));
        kit.Card(block, Color.White);
        kit.Label(block.Transform, "Caption", UiKeys.NEW_VEHICLE, 76f, MenuWidgets.Ink, TextAnchor.MiddleCenter, new Vector2(0f, 0.87f), new Vector2(1f, 0.97f));
        // A faint dark picture with the coloured one exactly over it. As the upper one's fill
        // amount grows it covers the faint one, so both need the same place, size and sprite for
        // the edges to meet.
        win.iFillBack = kit.Picture(block.Transform, "FillBack", null, Centre, new Vector2(0f, 60f), new Vector2(620f), new Color(0.16f, 0.19f, 0.27f, 0.22f));
        win.iFill = kit.Picture(block.Transform, "Fill", null, Centre, new Vector2(0f, 60f), new Vector2(620f), Color.White);
        win.iFill.Type = ImageType.Filled;
        win.iFill.FillMethod = FillMethod.Vertical;
        win.iFill.FillOrigin = 0;
        // Starts empty to agree with the label's initial 0%.
        win.iFill.FillAmount = 0f;
        win.tFill = kit.Label(block.Transform, "Percent", "0%", 140f, MenuWidgets.Ink, TextAnchor.MiddleCenter, new Vector2(0f, 0.02f), new Vector2(1f, 0.2f), translated: false);
        win.vehicleUnlocking = block.GameObject;

        // Centred 260 above the next button: it spans 490 to 670 while the next button ends at
        // 435, so a press meant for one does not land on the other.
        win.bGetNow = kit.Button("bGetNow", t, Bottom, Centre, new Vector2(0f, MAIN_BUTTON_Y + 260f), new Vector2(640f, 180f), UiIcon.Video, UiKeys.GET_IT_NOW, Color.White, MenuWidgets.Ink);
        win.bNext = MainButton(kit, "bNext", t, UiIcon.Next, UiKeys.NEXT);
    }

    /// <summary>
    /// Shared by the win and lose screens, so both headings sit at the same height. The outline
    /// keeps the white letters readable over whatever lies behind the veil.
    /// </summary>
    private static void Title(MenuWidgets kit, Transform screen, string key)
    {
        var title = kit.Label(screen, "Title", key, 150f, Color.White, TextAnchor.MiddleCenter, new Vector2(0.04f, 0.77f), new Vector2(0.96f, 0.86f));
        title.Effect = TextEffect.Outline;
        title.EffectColor = MenuWidgets.Ink;
        title.EffectDistance = new Vector2(5f, -5f);
    }

    /// <summary>
    /// Uses two nested rects: the outer one carries the component and stays active, and the inner
    /// Tuto holds everything visible and is what gets shown or hidden.
    /// </summary>
    private static void Tutorial(MenuWidgets kit, Transform menus)
    {
        var rect = Widgets.Stretch("TutoCanva", menus);
        var tuto = Widgets.Stretch("Tuto", rect.Transform);
        var hint = Widgets.Anchored("Hint", tuto.Transform, Bottom, Centre, new Vector2(0f, 1760f), new Vector2(760f, 150f));
        kit.Card(hint, Color.White);
        kit.Label(hint.Transform, "Text", UiKeys.STEER_HINT, 64f, MenuWidgets.Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One);
        var track = Widgets.Anchored("Track", tuto.Transform, Bottom, Centre, new Vector2(0f, 1520f), new Vector2(700f, 36f));
        Widgets.Image(Widgets.Stretch("Line", track.Transform), Color.White.WithAlpha(0.7f), kit.Pill, ImageType.Sliced, raycastTarget: false);
        kit.Picture(tuto.Transform, "ArrowLeft", kit.Icon(UiIcon.Previous), Bottom, new Vector2(-400f, 1520f), new Vector2(110f), Color.White);
        kit.Picture(tuto.Transform, "ArrowRight", kit.Icon(UiIcon.Forward), Bottom, new Vector2(400f, 1520f), new Vector2(110f), Color.White);
        var hand = kit.Picture(tuto.Transform, "Hand", JoystickArt.Hand(), Bottom, new Vector2(0f, 1400f), new Vector2(280f), Color.White);
        // The hand's position now refers to a point 42% across and 90% up the picture, about 118
        // from its left and 252 from its bottom, and it turns and scales around that point.
        hand.RectTransform.Pivot = new Vector2(0.42f, 0.9f);

        // The overlay's object stays active for the whole run; its creation step needs the state machine registered.
        var overlay = rect.GameObject.AddComponent<TutoCanva>();
        overlay.tuto = tuto.GameObject;
        overlay.hand = hand.Transform;
    }

    /// <summary>The HUD's one-time hints, in the start-of-play hint's look, each pointing at the part it explains.</summary>
    private static void Hints(MenuWidgets kit, Transform menus)
    {
        var rect = Widgets.Stretch("HudHints", menus);
        var hints = rect.GameObject.AddComponent<HudHints>();
        // The HUD's object is already inactive at this point, so the search has to include
        // inactive ones. If Hud had not run before, the field would be left null, and the same
        // order applies to the tutorial below.
        hints.hud = menus.GetComponentInChildren<MenuGame>(includeInactive: true)!;
        hints.tutorial = menus.GetComponentInChildren<TutoCanva>(includeInactive: true)!;
        // Above the robot, where the start-of-play hint was, pointing down at the tags over its hands.
        hints.weaponLevelHint = Hint(kit, rect.Transform, "WeaponLevelHint", UiKeys.HINT_WEAPON_LEVEL, new Vector2(0f, 1700f), new Vector2(960f, 230f), new Vector2(0f, -150f), -90f);
        // Over the balloon button (its right edge is 70 from the screen's, its middle 1000 up), to
        // the right of the robot as far as the screen allows.
        hints.balloonButtonHint = Hint(kit, rect.Transform, "BalloonButtonHint", UiKeys.HINT_BALLOON_BUTTON, new Vector2(314f, 1320f), new Vector2(520f, 300f), new Vector2(120f, -190f), -90f);
        // Under the row of markers at the top.
        hints.bossStepsHint = Hint(kit, rect.Transform, "BossStepsHint", UiKeys.HINT_BOSS_STEPS, new Vector2(0f, 2260f), new Vector2(900f, 230f), new Vector2(0f, 150f), 90f);
    }

    /// <summary>
    /// The position counts from the bottom edge of the screen, the pointer's offset from the card's
    /// centre. The balloon hint's arrow is at 314 + 120 = 434 right of centre, exactly the balloon
    /// button's middle (624 - 70 - 120), so moving that button means moving this hint too.
    /// </summary>
    private static GameObject Hint(MenuWidgets kit, Transform parent, string name, string key, Vector2 position, Vector2 size, Vector2 pointer, float pointerAngle)
    {
        var hint = Widgets.Anchored(name, parent, Bottom, Centre, position, size);
        kit.Card(hint, Color.White);
        kit.Label(hint.Transform, "Text", key, 52f, MenuWidgets.Ink, TextAnchor.MiddleCenter, new Vector2(0.05f, 0.08f), new Vector2(0.95f, 0.92f));
        var arrow = kit.Picture(hint.Transform, "Pointer", kit.Icon(UiIcon.Forward), Centre, pointer, new Vector2(80f), MenuWidgets.Ink);
        // The icon points right when unturned, so -90 aims it down and 90 up. The offset's sign
        // must agree: the weapon hint is 230 high, and -150 puts the arrow below its lower edge at
        // -115.
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, pointerAngle);
        return hint.GameObject;
    }

    /// <summary>
    /// Has the same full-size shape as the other screens but is hidden only at the end, after its
    /// buttons have been wired to the component's actions.
    /// </summary>
    private static void Pause(MenuWidgets kit, Transform menus)
    {
        var rect = Widgets.Stretch("MenuPause", menus);
        var pause = rect.GameObject.AddComponent<MenuPause>();
        var t = rect.Transform;
        kit.Veil(t);
        var card = Widgets.Anchored("Card", t, Centre, Centre, new Vector2(0f, 40f), new Vector2(960f, 1160f));
        kit.Card(card, Color.White);
        pause.card = card.Transform;
        kit.Label(card.Transform, "Title", UiKeys.PAUSED, 110f, MenuWidgets.Ink, TextAnchor.MiddleCenter, new Vector2(0.05f, 0.8f), new Vector2(0.95f, 0.96f));

        // The three buttons are 260 apart and 210 high, leaving 50 between them. They run from 275
        // down to -455 around the card's centre, between the title's lower edge at 348 and the
        // card's at -580.
        var size = new Vector2(800f, 210f);
        pause.bResume = kit.Button("bResume", card.Transform, Centre, Centre, new Vector2(0f, 170f), size, UiIcon.Play, UiKeys.RESUME, MenuWidgets.Accent, Color.White);
        pause.bSettings = kit.Button("bSettings", card.Transform, Centre, Centre, new Vector2(0f, -90f), size, UiIcon.Settings, UiKeys.OPTIONS, Color.White, MenuWidgets.Ink);
        pause.bLeave = kit.Button("bLeave", card.Transform, Centre, Centre, new Vector2(0f, -350f), size, UiIcon.Back, UiKeys.LEAVE_LEVEL, Color.White, MenuWidgets.Danger);
        pause.bResume.OnClick.AddListener(pause.PressResume, pause);
        pause.bSettings.OnClick.AddListener(pause.PressSettings, pause);
        pause.bLeave.OnClick.AddListener(pause.PressLeave, pause);
        rect.GameObject.SetActive(false);
    }
}
