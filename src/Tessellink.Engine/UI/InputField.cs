using System.Globalization;

namespace Tessellink.Engine.UI;

/// <summary>
/// A text box: a click selects it; while selected it takes the text typed each frame (committed text of
/// the system's input method included, so Hangul arrives as whole syllables) and backspaces, and a press
/// anywhere else deselects it. Its label shows the text, literally (typed text is never mark-up), or the
/// <see cref="Placeholder"/> in <see cref="PlaceholderColor"/> while empty and not selected; while selected
/// the text ends in the <see cref="Caret"/>, where typing goes on (the caret is shown, never part of <see cref="Text"/>). A label
/// limited to one line makes a single-line field: Enter submits it (<see cref="OnSubmit"/>) and
/// deselects; otherwise Enter starts a new line.
/// </summary>
public sealed class InputField : UiBehaviour, IPointerHandler
{
    /// <summary>The mark at the end of a selected field's text.</summary>
    public const string Caret = "|";

    private readonly UiCallbackList _onChange = new(), _onSubmit = new();
    private Label? _label;
    private string _text = "";
    private UiColor _textColor = UiColor.White;
    private bool _textColorKnown;

    /// <summary>The label showing the text: the one on the object or below it unless set.</summary>
    public Label? Label
    {
        get => _label ?? Owner.GetComponentInChildren<Label>(includeInactive: true);
        set { _label = value; Show(); }
    }

    public string Text
    {
        get => _text;
        set
        {
            var v = Limit(value ?? "");
            if (v == _text) return;
            _text = v;
            Show();
            _onChange.Invoke();
        }
    }

    private string _placeholder = "";
    private UiColor _placeholderColor = new(0.6f, 0.6f, 0.6f, 1f);

    public string Placeholder { get => _placeholder; set { _placeholder = value ?? ""; Show(); } }
    public UiColor PlaceholderColor { get => _placeholderColor; set { _placeholderColor = value; Show(); } }
    /// <summary>The most text elements (characters as a reader counts them); 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public bool IsSelected { get; private set; }
    public bool IsMultiLine => Label?.MaxLines != 1;
    public UiCallbackList OnChange => _onChange;
    public UiCallbackList OnSubmit => _onSubmit;

    protected internal override void Awake() => Show();

    public void Select()
    {
        if (IsSelected) return;
        if (UiRoot.For(Owner) is { } root)
            foreach (var other in root.Owner.GetComponentsInChildren<InputField>())
                if (other != this) other.Deselect();
        IsSelected = true;
        Show();
    }

    public void Deselect()
    {
        if (!IsSelected) return;
        IsSelected = false;
        Show();
    }

    protected internal override void OnDisable() => IsSelected = false;

    void IPointerHandler.OnPointerClick(PointerInfo e) => Select();

    protected internal override void Update()
    {
        if (!IsSelected) return;
        var input = World.Input;
        if (input.PointerPressedThisFrame && UiRoot.For(Owner)?.Events.TouchObject is var touched && touched != Owner
            && touched?.IsDescendantOf(Owner) != true)
        {
            Deselect();
            return;
        }
        var text = _text;
        for (int i = 0; i < input.BackspacesThisFrame && text.Length > 0; i++)
        {
            var starts = StringInfo.ParseCombiningCharacters(text);
            text = text[..starts[^1]];
        }
        bool submit = false;
        foreach (char ch in input.TypedText)
        {
            if (ch is '\n' or '\r')
            {
                if (IsMultiLine) text += "\n";
                else { submit = true; break; }
            }
            else if (!char.IsControl(ch)) text += ch;
        }
        Text = text;
        if (submit)
        {
            Deselect();
            _onSubmit.Invoke();
        }
    }

    private string Limit(string value)
    {
        if (CharacterLimit <= 0) return value;
        var starts = StringInfo.ParseCombiningCharacters(value);
        return starts.Length <= CharacterLimit ? value : value[..starts[CharacterLimit]];
    }

    private void Show()
    {
        if (Owner == null || Label is not { } label) return;
        if (!_textColorKnown)
        {
            _textColor = label.Color;
            _textColorKnown = true;
        }
        label.Literal = true;
        bool placeholder = _text.Length == 0 && !IsSelected;
        label.Text = placeholder ? _placeholder : IsSelected ? _text + Caret : _text;
        label.Color = placeholder ? _placeholderColor : _textColor;
    }
}
