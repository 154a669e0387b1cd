/*
 * Runs the modal text panel that stands in for a phone keyboard. OpenKeyboard starts a session and
 * makes it ActiveKeyboard; while one is open, Dispatch calls UpdateKeyboard in the input pass to
 * turn typed text, editing keys and button clicks into calls on that session. AddKeyboardModal
 * draws the same session from the same rectangles, so what is drawn and what can be clicked agree.
 * The two share _modalPressed, which input sets and drawing reads to shade a held button.
 */
using System.Numerics;
using Popbot.Platform.Input;
using Popbot.Platform.Rendering;

namespace Popbot.Platform.Ui;

// The on-screen keyboard stand-in: a modal text field on the reference canvas.
public sealed partial class UiSystem
{
    private const string OkLabel = "OK";
    private const string CancelLabel = "Cancel";
    private const string DefaultTitle = "Enter text";

    // Laid out on the reference canvas, in the upper half where a phone keyboard would leave room.
    private static readonly RectangleF PanelRect = new(74f, 1380f, 1100f, 700f);
    /// <summary>
    /// Y grows upward here: the title (1930 to 2040) sits above the field (1700 to 1890), and the
    /// buttons (1440 to 1610) lie below both. Move these together with PanelRect, which must
    /// enclose them.
    /// </summary>
    private static readonly RectangleF TitleRect = new(124f, 1930f, 1000f, 110f);
    private static readonly RectangleF FieldRect = new(124f, 1700f, 1000f, 190f);
    private static readonly RectangleF CancelRect = new(124f, 1440f, 480f, 170f);
    private static readonly RectangleF OkRect = new(644f, 1440f, 480f, 170f);

    /// <summary>
    /// The button the current press began on: 1 for OK, 2 for Cancel, 0 for neither.
    /// </summary>
    private int _modalPressed;
    /// <summary>
    /// The session version _fieldWithCaret was built from; -1 forces a rebuild at the next draw.
    /// </summary>
    private int _caretVersion = -1;
    private string _fieldWithCaret = "";

    /// <summary>The keyboard session on screen, if any.</summary>
    public OnScreenKeyboard? ActiveKeyboard { get; private set; }

    /// <summary>
    /// Opens the keyboard stand-in with an initial text and returns its session; a session already
    /// open loses the focus. Poll <see cref="OnScreenKeyboard.Active"/> and <see cref="OnScreenKeyboard.Status"/> each frame.
    /// </summary>
    public OnScreenKeyboard OpenKeyboard(
        string text,
        KeyboardType keyboardType = KeyboardType.Default,
        bool autocorrection = true,
        bool multiline = false,
        bool secure = false,
        bool alert = false,
        string placeholder = "",
        int characterLimit = 0)
    {
        ActiveKeyboard?.LoseFocus();
        var keyboard = new OnScreenKeyboard(text, keyboardType, autocorrection, multiline, secure, alert, placeholder, characterLimit);
        Characters.Add(text);
        Characters.Add(placeholder);
        Characters.Add("•|");
        ActiveKeyboard = keyboard;
        // Both resets keep the previous session out of this one: a press begun on its button must
        // not click here, and an equal version number must not bring back its cached text.
        _modalPressed = 0;
        _caretVersion = -1;
        return keyboard;
    }

    /// <summary>Types into the open keyboard, as a window's character events would.</summary>
    public void TypeText(string text)
    {
        // Text that arrives with no session, or after it has ended, is dropped.
        if (ActiveKeyboard is not { Active: true } keyboard || string.IsNullOrEmpty(text))
            return;
        Characters.Add(text);
        keyboard.Type(text);
    }

    /// <summary>
    /// Needs a non-null ActiveKeyboard, which Dispatch checks just before the call. Text goes in
    /// ahead of the editing keys, so characters typed in the same frame as Enter are part of the
    /// text when Done is called.
    /// </summary>
    private void UpdateKeyboard(InputState input)
    {
        var keyboard = ActiveKeyboard!;
        if (_world.InputSource is ITextInputSource source)
            TypeText(source.TypedText);
        else
            TypeMappedKeys(input, keyboard);

        bool shift = input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift);
        if (input.KeyPressed(Key.Backspace))
            keyboard.Backspace();
        if (input.KeyPressed(Key.Enter))
        {
            // Only Shift+Enter in a multiline session breaks the line; plain Enter finishes even
            // there.
            if (keyboard.Multiline && shift)
                keyboard.Type("\n");
            else
                keyboard.Done();
        }
        if (input.KeyPressed(Key.Escape))
            keyboard.Cancel();

        var (scale, offset) = Canvas.Fit(Canvas.DefaultReferenceResolution, _world.Screen.Width, _world.Screen.Height);
        // Undoes the canvas fit so the pointer can be compared with the rectangles. With scale 0.5
        // and offset (0, 100), pointer (442, 862.5) becomes (884, 1525), the centre of OkRect.
        var p = (input.PointerPosition - offset) / scale;
        if (input.PointerPressed)
            _modalPressed = RectTransform.Contains(OkRect, p) ? 1 : RectTransform.Contains(CancelRect, p) ? 2 : 0;
        // A click needs press and release on the same button, so sliding off before release does
        // nothing. Testing the press first lets both count within one frame.
        if (input.PointerReleased)
        {
            if (_modalPressed == 1 && RectTransform.Contains(OkRect, p))
                keyboard.Done();
            else if (_modalPressed == 2 && RectTransform.Contains(CancelRect, p))
                keyboard.Cancel();
            _modalPressed = 0;
        }
        // Ends the modal in the frame the session finishes; the caller still holds the session and
        // reads its result there.
        if (!keyboard.Active)
            ActiveKeyboard = null;
    }

    // Without a source of typed text (scripted input), letters, digits and space come from the keys.
    private static void TypeMappedKeys(InputState input, OnScreenKeyboard keyboard)
    {
        bool shift = input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift);
        for (var k = Key.A; k <= Key.Z; k++)
        {
            // Relies on the letter keys being consecutive: Shift with Key.C gives 'A' + 2, which
            // is 'C'. Keys pressed in one frame are typed in alphabetical order.
            if (input.KeyPressed(k))
                keyboard.Type(((char)((shift ? 'A' : 'a') + (k - Key.A))).ToString());
        }
        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            if (input.KeyPressed(k))
                keyboard.Type(((char)('0' + (k - Key.Digit0))).ToString());
        }
        if (input.KeyPressed(Key.Space))
            keyboard.Type(" ");
    }

    private void AddKeyboardModal(UiDrawList list)
    {
        if (ActiveKeyboard is not { Active: true } keyboard)
            return;
        var (scale, offset) = Canvas.Fit(Canvas.DefaultReferenceResolution, _world.Screen.Width, _world.Screen.Height);
        int canvas = list.AddCanvas(new UiCanvasInfo(Canvas.DefaultReferenceResolution, scale, offset));
        var full = new RectangleF(0f, 0f, Canvas.DefaultReferenceResolution.X, Canvas.DefaultReferenceResolution.Y);
        // Items are added back to front: the dimming layer, the panel, then its contents.
        AddShape(list, canvas, full, new Color(0f, 0f, 0f, 0.55f), 0f);
        AddShape(list, canvas, PanelRect, Color.White, 48f);
        AddLabel(list, canvas, TitleRect, keyboard.Placeholder.Length > 0 ? keyboard.Placeholder : DefaultTitle, 56f, new Color(0.35f, 0.38f, 0.45f), TextAnchor.MiddleLeft, false);
        AddShape(list, canvas, FieldRect, new Color(0.93f, 0.94f, 0.96f), 28f);

        // Joins the caret on only when the text has changed, not in each frame.
        if (_caretVersion != keyboard.Version)
        {
            _caretVersion = keyboard.Version;
            _fieldWithCaret = keyboard.DisplayText + "|";
        }
        // The lowest bit of the half-second count blinks the caret: at 0.3 s the count is 0
        // (shown), at 0.7 s it is 1 (hidden), at 1.2 s it is 2 (shown).
        bool caretOn = ((int)(_world.Time.UnscaledTime * 2.0) & 1) == 0;
        var fieldText = new RectangleF(FieldRect.X + 36f, FieldRect.Y, FieldRect.Width - 72f, FieldRect.Height);
        if (keyboard.Text.Length == 0)
        {
            if (caretOn)
                AddLabel(list, canvas, fieldText, "|", 72f, new Color(0.1f, 0.12f, 0.16f), TextAnchor.MiddleLeft, false);
        }
        else
        {
            AddLabel(list, canvas, fieldText, caretOn ? _fieldWithCaret : keyboard.DisplayText, 72f, new Color(0.1f, 0.12f, 0.16f), TextAnchor.MiddleLeft, false);
        }

        // The held shade stays while the pointer slides off the button, although a release out
        // there does not click.
        bool cancelHeld = _modalPressed == 2 && _world.Input.PointerHeld;
        bool okHeld = _modalPressed == 1 && _world.Input.PointerHeld;
        AddShape(list, canvas, CancelRect, cancelHeld ? new Color(0.74f, 0.76f, 0.8f) : new Color(0.86f, 0.88f, 0.91f), 40f);
        AddLabel(list, canvas, CancelRect, CancelLabel, 64f, new Color(0.15f, 0.17f, 0.22f), TextAnchor.MiddleCenter, true);
        AddShape(list, canvas, OkRect, okHeld ? new Color(0.1f, 0.38f, 0.8f) : new Color(0.16f, 0.5f, 0.96f), 40f);
        AddLabel(list, canvas, OkRect, OkLabel, 64f, Color.White, TextAnchor.MiddleCenter, true);
    }

    private static void AddShape(UiDrawList list, int canvas, RectangleF rect, Color color, float radius)
    {
        // Writes go through the reference into the list's own item; a plain local copy would lose
        // them.
        ref var item = ref list.Add();
        item.Kind = UiDrawKind.Rectangle;
        item.Canvas = canvas;
        item.Rect = rect;
        item.Pivot = new Vector2(rect.X, rect.Y);
        item.Color = color;
        item.Fill = FillGeometry.Full;
        item.CornerRadius = radius;
    }

    private static void AddLabel(UiDrawList list, int canvas, RectangleF rect, string text, float size, Color color, TextAnchor alignment, bool bold)
    {
        ref var item = ref list.Add();
        item.Kind = UiDrawKind.Text;
        item.Canvas = canvas;
        item.Rect = rect;
        item.Pivot = new Vector2(rect.X, rect.Y);
        item.Color = color;
        item.Text = text;
        item.FontSize = size;
        item.Font = UiFont.Default;
        item.Alignment = alignment;
        item.Bold = bold;
        item.LineSpacing = 1f;
    }
}
