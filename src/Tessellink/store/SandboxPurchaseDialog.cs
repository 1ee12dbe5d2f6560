/*
 * Asks the player to confirm or refuse a purchase and reports the choice through a callback. Open
 * puts the component on a new layer, stores the callback and builds the widgets before it returns.
 * The two buttons, the back key and the destruction of the component then compete to answer.
 * Whichever comes first takes the callback out of its field, so the later ones find null and do
 * nothing.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Shell;

namespace Tessellink.Store;

/// <summary>
/// The sandbox billing service's confirmation in the game window: "Test purchase" with the product and
/// its price, and Confirm and Cancel. The back key cancels. It stands in front of every popup and
/// answers once, then removes itself.
/// </summary>
public sealed class SandboxPurchaseDialog : Component
{
    public const string ObjectName = "SandboxPurchaseDialog";
    public const string TitleText = "Test purchase";
    public const string NoChargeText = "Sandbox: no money is charged.";
    public const string ConfirmText = "Confirm";
    public const string CancelText = "Cancel";
    private const float FrameWidth = 560;
    private const float FrameHeight = 440;
    /// <summary>
    /// With centres at 130 either side, buttons 220 wide span 20 to 240, which leaves a gap of 40
    /// between them and 40 to each edge of the 560 wide frame.
    /// </summary>
    private const float ButtonWidth = 220;
    private const float ButtonHeight = 90;
    private const float ButtonOffsetX = 130;
    private const float ButtonY = -140;

    /// <summary>
    /// Non-null only while the purchase is undecided; null means the answer has been given.
    /// </summary>
    private Action<bool>? _answer;
    private StandInLayer? _layer;

    /// <summary>
    /// The widget properties are null until Build has run, which Open does before handing the
    /// dialog out.
    /// </summary>
    public Label Title { get; private set; } = null!;
    public Label Product { get; private set; } = null!;
    public Label Price { get; private set; } = null!;
    public Button ConfirmButton { get; private set; } = null!;
    public Button CancelButton { get; private set; } = null!;

    /// <summary>Shows the dialog; <paramref name="answer"/> gets true for Confirm, false for Cancel. A store of
    /// its own names itself in <paramref name="title"/>.</summary>
    public static SandboxPurchaseDialog Open(string productName, string price, Action<bool> answer, string title = TitleText)
    {
        var layer = StandInLayer.Open(ObjectName);
        var dialog = layer.Layer.AddComponent<SandboxPurchaseDialog>();
        dialog._answer = answer;
        dialog._layer = layer;
        dialog.Build(title, productName, price);
        return dialog;
    }

    private void Build(string title, string productName, string price)
    {
        // Depths stack upwards: shade 0, frame 1, button faces 2, texts 3. The shade has a
        // collider but no button, so a tap on it answers nothing.
        var shade = AddWidget<Sprite>("shade", Owner, UiRoot.ReferenceWidth, UiRoot.ReferenceHeight, 0, 0, 0);
        shade.Color = new UiColor(0, 0, 0, 0.6f);
        shade.Owner.AddComponent<TouchCollider>();
        var frame = AddWidget<Sprite>("frame", Owner, FrameWidth, FrameHeight, 1, 0, 0);
        frame.Color = new UiColor(0.95f, 0.95f, 0.97f);
        Title = AddLabel("title", frame.Owner, title, 40, 150);
        Product = AddLabel("product", frame.Owner, productName, 34, 70);
        Price = AddLabel("price", frame.Owner, price, 34, 10);
        AddLabel("note", frame.Owner, NoChargeText, 24, -50);
        ConfirmButton = AddButton("confirm", frame.Owner, ConfirmText, ButtonOffsetX, new UiColor(0.2f, 0.6f, 0.3f), Confirm);
        CancelButton = AddButton("cancel", frame.Owner, CancelText, -ButtonOffsetX, new UiColor(0.55f, 0.55f, 0.6f), Cancel);
    }

    protected override void Update()
    {
        if (STM.I.Is_PRESS_BACK(this)) Cancel();
    }

    // Taken down unanswered (its screen was left): the purchase is cancelled rather than left waiting.
    protected override void OnDestroy()
    {
        // After a button or the back key the field is already null, so the destruction that
        // follows adds no second answer.
        if (_answer is not { } answer) return;
        _answer = null;
        answer(false);
    }

    public void Confirm() => Answer(true);

    public void Cancel() => Answer(false);

    private void Answer(bool confirmed)
    {
        if (_answer is not { } answer) return;
        // Cleared before the layer closes: if closing destroys this component, OnDestroy would
        // otherwise report false first, even for a confirmed purchase. The callback runs last,
        // when the layer has been told to close, so it may open another dialog.
        _answer = null;
        _layer?.Close();
        answer(confirmed);
    }

    private static T AddWidget<T>(string name, SceneObject parent, float width, float height, int depth, float x, float y)
        where T : Widget, new()
    {
        // The position is relative to the parent, so everything placed on the frame moves with it.
        var o = new SceneObject(name, parent) { LocalPosition = new Vector3(x, y, 0) };
        var w = o.AddComponent<T>();
        w.Size = new Vector2(width, height);
        w.Depth = depth;
        return w;
    }

    private static Label AddLabel(string name, SceneObject parent, string text, int fontSize, float y)
    {
        // The width leaves 20 on each side of the frame, and the height follows the font: size 40
        // gives 56.
        var label = AddWidget<Label>(name, parent, FrameWidth - 40, fontSize + 16, 3, 0, y);
        label.Text = text;
        label.Literal = true;
        label.FontSize = fontSize;
        label.Alignment = TextAlignment.Center;
        label.Color = new UiColor(0.1f, 0.1f, 0.15f);
        return label;
    }

    private static Button AddButton(string name, SceneObject parent, string text, float x, UiColor color, Action onClick)
    {
        var face = AddWidget<Sprite>(name, parent, ButtonWidth, ButtonHeight, 2, x, ButtonY);
        face.Color = color;
        face.Owner.AddComponent<TouchCollider>();
        var button = face.Owner.AddComponent<Button>();
        button.OnClick.Add(onClick);
        var label = AddWidget<Label>("label", face.Owner, ButtonWidth, ButtonHeight, 3, 0, 0);
        label.Text = text;
        label.FontSize = 32;
        label.Alignment = TextAlignment.Center;
        label.Color = UiColor.White;
        return button;
    }
}
