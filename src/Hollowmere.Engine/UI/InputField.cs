using System.Globalization;
using System.Numerics;
using System.Text;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.UI;

/// <summary>
/// A one-line text box. A tap focuses it; the keyboard (<see cref="TextInput"/>) then types into it;
/// Enter, or a touch anywhere else, ends the edit. Typed text is shown as it is, tags and all.
/// Set <see cref="TextLabel"/> and <see cref="PlaceholderLabel"/> in the init callback; otherwise
/// the field makes its own.
/// </summary>
public sealed class InputField : Selectable
{
    string text = "";
    string placeholder = "";
    int characterLimit;
    Image? caret;
    float blink;

    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();
    /// <summary>The field was selected for editing (it took the focus).</summary>
    public UIEvent OnSelect { get; } = new();

    public Label? TextLabel { get; set; }
    public Label? PlaceholderLabel { get; set; }

    public bool IsFocused { get; private set; }

    /// <summary>Most characters the field takes (0: no limit). Lowering it cuts the current text.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "The character limit cannot be negative (0 means none).");
            characterLimit = value;
            if (value > 0 && CountOf(text) > value) Text = Truncate(text, value);
        }
    }

    /// <summary>The text; setting it cuts it to the limit and reports the change.</summary>
    public string Text
    {
        get => text;
        set
        {
            var v = Clean(value ?? "");
            if (characterLimit > 0) v = Truncate(v, characterLimit);
            if (v == text) return;
            text = v;
            Refresh();
            OnValueChanged.Invoke(text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        var v = Clean(value ?? "");
        text = characterLimit > 0 ? Truncate(v, characterLimit) : v;
        Refresh();
    }

    public string Placeholder
    {
        get => placeholder;
        set { placeholder = value ?? ""; Refresh(); }
    }

    protected internal override void Awake()
    {
        TextLabel ??= MakeLabel("Text", UIColor.Black);
        PlaceholderLabel ??= MakeLabel("Placeholder", new Vector4(0.4f, 0.4f, 0.4f, 0.8f));
        TextLabel.RichText = false;
        PlaceholderLabel.RichText = false;
        var caretObject = new GameObject("Caret", Transform, World);
        caret = caretObject.AddComponent<Image>(i => { i.RaycastTarget = false; });
        caret.RectTransform.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(4, 10), new Vector2(0.5f, 0f));
        caretObject.SetActive(false);
        // A field needs something to touch.
        if (GetComponent<Graphic>() == null) GameObject.AddComponent<Image>(i => i.Color = UIColor.White);
        base.Awake();
        Refresh();
    }

    Label MakeLabel(string name, Vector4 color)
    {
        var go = new GameObject(name, Transform, World);
        var label = go.AddComponent<Label>(l =>
        {
            l.Color = color;
            l.FontSize = 44;
            l.Wrap = false;
            l.HorizontalAlignment = HorizontalAlignment.Left;
        });
        label.RectTransform.Stretch(20, 8, 20, 8);
        return label;
    }

    public void Focus()
    {
        if (IsFocused || !IsInteractable) return;
        var input = CanvasInput.For(World);
        input.Focused?.Unfocus();
        input.Focused = this;
        IsFocused = true;
        blink = 0;
        Refresh();
        OnSelect.Invoke();
    }

    /// <summary>Ends the edit: the field loses focus and reports its text.</summary>
    public void Unfocus()
    {
        if (!IsFocused) return;
        IsFocused = false;
        var input = World.GetService<CanvasInput>();
        if (input?.Focused == this) input.Focused = null;
        Refresh();
        OnEndEdit.Invoke(text);
    }

    protected override void Clicked() => Focus();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Unfocus();
    }

    internal void Type(string s)
    {
        if (!IsFocused) return;
        s = Clean(s);
        if (s.Length == 0) return;
        var sb = new StringBuilder(text);
        int count = CountOf(text);
        var e = StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext())
        {
            if (characterLimit > 0 && count >= characterLimit) break;
            sb.Append(e.GetTextElement());
            count++;
        }
        blink = 0;
        Text = sb.ToString();
    }

    internal void Backspace()
    {
        if (!IsFocused || text.Length == 0) return;
        // Remove a whole character, not half of a surrogate pair or an accent.
        var starts = StringInfo.ParseCombiningCharacters(text);
        blink = 0;
        Text = text[..starts[^1]];
    }

    // Single line: control characters (line breaks, tabs) do not belong in a name.
    static string Clean(string s)
    {
        bool clean = true;
        foreach (char c in s) if (char.IsControl(c)) { clean = false; break; }
        if (clean) return s;
        var sb = new StringBuilder(s.Length);
        foreach (char c in s) if (!char.IsControl(c)) sb.Append(c);
        return sb.ToString();
    }

    /// <summary>Characters as a reader counts them (a surrogate pair or an accented letter is one).</summary>
    static int CountOf(string s) => new StringInfo(s).LengthInTextElements;

    static string Truncate(string s, int limit)
    {
        var info = new StringInfo(s);
        return info.LengthInTextElements <= limit ? s : info.SubstringByTextElements(0, limit);
    }

    void Refresh()
    {
        if (TextLabel != null) TextLabel.Text = text;
        if (PlaceholderLabel != null)
        {
            PlaceholderLabel.Text = placeholder;
            PlaceholderLabel.GameObject.SetActive(text.Length == 0 && !IsFocused);
        }
    }

    protected internal override void LateUpdate()
    {
        if (caret == null || caret.IsDestroyed) return;
        blink += Time.DeltaTime;
        bool show = IsFocused && (blink % 1.0f) < 0.55f && TextLabel != null;
        if (caret.GameObject.ActiveSelf != show) caret.GameObject.SetActive(show);
        if (!show) return;
        // The caret sits after the last character, on the text's first line.
        var label = TextLabel!;
        var labelRect = label.RectTransform.Rect;
        var own = OwnRect().Rect;
        var layout = label.Layout;
        float lineHeight = label.FontSize * Fonts.Get(label.Bold).BoxHeight;
        float x, baselineTop;
        if (layout.Lines.Count > 0)
        {
            var line = layout.Lines[^1];
            x = line.X + line.Width;
            baselineTop = label.BlockTopLeft(labelRect, layout).Y - line.Top - line.Height;
        }
        else
        {
            x = label.HorizontalAlignment switch
            {
                HorizontalAlignment.Center => labelRect.Width / 2f,
                HorizontalAlignment.Right => labelRect.Width,
                _ => 0f,
            };
            baselineTop = labelRect.Center.Y - lineHeight / 2f;
        }
        caret.Color = UIColor.WithAlpha(label.Color, 1f);
        var rt = caret.RectTransform;
        rt.SizeDelta = new Vector2(Math.Max(3f, label.FontSize * 0.08f), lineHeight);
        rt.AnchoredPosition = new Vector2(labelRect.X - own.X + x + 2f, baselineTop - own.Y);
    }

    RectTransform OwnRect() => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}

/// <summary>
/// The keyboard's way into the focused input field. The desktop host forwards typed characters,
/// Backspace and Enter; tests call these directly. Nothing happens while no field has focus.
/// </summary>
public static class TextInput
{
    static CanvasInput? Input => World.Current?.GetService<CanvasInput>();

    public static InputField? Focused => Input?.Focused;
    /// <summary>Whether keys should go to a text field now (and not to shortcuts).</summary>
    public static bool IsActive => Focused != null;

    public static void Feed(char c)
    {
        if (char.IsSurrogate(c)) return; // half a pair means nothing on its own; use FeedCodepoint
        Focused?.Type(c.ToString());
    }

    public static void Feed(string text) => Focused?.Type(text ?? "");

    public static void FeedCodepoint(int codepoint)
    {
        if (codepoint < 0 || codepoint > 0x10FFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF)) return;
        Focused?.Type(char.ConvertFromUtf32(codepoint));
    }

    public static void Backspace() => Focused?.Backspace();

    /// <summary>Enter (or Escape): ends the edit.</summary>
    public static void Submit() => Focused?.Unfocus();
}
