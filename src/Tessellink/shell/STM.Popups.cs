/*
 * Creates dialogs from templates and places them under a caller's object. The dialog methods
 * differ in template path, set-up lambda and placement, and all end in Make, which instantiates,
 * initialises, activates and then calls Place. FlyItem runs its own sequence because it is set up
 * after being placed. A result is null when the template cannot be instantiated, so callers must
 * allow for that. Eye-catch and loading take only parent and scale, without the step forward or a
 * new panel depth.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;

namespace Tessellink.Shell;

// The popup factory: each dialog is built from its template, initialised while still inactive, and hung
// under the caller's popup parent one unit in front of it, drawn at the parent's panel depth + 10.
public partial class STM
{
    /// <summary>
    /// Each template must carry the component that its factory method fetches, as the set-up
    /// lambdas use the result of GetComponent without a null check.
    /// </summary>
    public const string TemplatePopupEyeCatch = "Templates/Ui_Popup/PopupEyeCatch";
    public const string TemplatePopupLoading = "Templates/Ui_Popup/PopupLoading";
    public const string TemplatePopupGotoMain = "Templates/Popup/PopupGotoMain";
    public const string TemplateFlyItem = "Templates/Ui_Popup/FlyItem";
    public const string TemplatePopupExit = "Templates/Ui_Popup/PopupExit";
    public const string TemplatePopupOk = "Templates/Ui_Popup/PopupOk";
    public const string TemplatePopupText = "Templates/Ui_Popup/PopupText";
    public const string TemplatePopupReward = "Templates/Popup/PopupReward";
    public const string TemplatePopupMoney = "Templates/Popup/PopupMoney";
    public const string TemplatePopupAchievement = "Templates/Popup/PopupAchievement";
    public const string TemplatePopupRoulette = "Templates/Popup/PopupRoulette";

    /// <summary>
    /// Added to the depth of the nearest panel found from the parent: 20 gives 30, and no panel at
    /// all gives 10.
    /// </summary>
    public const int PopupDepthStep = 10;
    /// <summary>
    /// Used as it stands, whatever the parent's depth. It exceeds the depth of an InFront popup as
    /// long as that popup's parent panel is below 90.
    /// </summary>
    public const int GotoMainDepth = 100;

    /// <summary>
    /// A bare null as third argument fits both this overload and the Action one and does not
    /// compile; cast it, as the two-argument form does.
    /// </summary>
    public SceneObject? PopupEyecatch(SceneObject? _parent, bool _IsFadeOut, string? _moveScene) =>
        Make(TemplatePopupEyeCatch, _parent, o => o.GetComponent<ScriptPopupEyeCatch>()!.Init(_IsFadeOut, _moveScene), Placement.ParentOnly);

    public SceneObject? PopupEyecatch(SceneObject? _parent, bool _IsFadeOut, Action? _completeCallback) =>
        Make(TemplatePopupEyeCatch, _parent, o => o.GetComponent<ScriptPopupEyeCatch>()!.Init(_IsFadeOut, _completeCallback), Placement.ParentOnly);

    /// <summary>The eye-catch with no scene to load and nothing to run at its end.</summary>
    public SceneObject? PopupEyecatch(SceneObject? _parent, bool _IsFadeOut) => PopupEyecatch(_parent, _IsFadeOut, (Action?)null);

    /// <summary>
    /// Needs no set-up, so Make gets a null init and goes straight to activation.
    /// </summary>
    public SceneObject? PopupLoading(SceneObject? _parent) => Make(TemplatePopupLoading, _parent, null, Placement.ParentOnly);

    /// <summary>The go-to-main question: yes answers <paramref name="_Ok_return"/>; no only closes.</summary>
    public SceneObject? PopupGotoMain(object? _sender, SceneObject? _parent, string _title, string _text, string? _Ok_method, string? _Ok_return) =>
        Make(TemplatePopupGotoMain, _parent,
            o => o.GetComponent<IGotoMainQuestion>()!.AskGotoMain(_sender, _Ok_method, _Ok_return, _title, _text),
            Placement.FixedDepth, GotoMainDepth);

    /// <summary>
    /// The answer goes to a method of the sender given by name, so pass it with nameof to survive a
    /// rename. Default_Event passes null for both method and answer when there is nothing to call.
    /// </summary>
    public SceneObject? PopupOk(object? _sender, SceneObject? _parent, string _title, string _text, string? _Ok_method, string? _Ok_return) =>
        Make(TemplatePopupOk, _parent, o => o.GetComponent<ScriptPopupOk>()!.init_ok(_sender, _Ok_method, _Ok_return, _title, _text), Placement.InFront);

    /// <summary>
    /// Takes a delegate instead of a method name; Default_Event uses it to run MoveCi after a fatal
    /// error.
    /// </summary>
    public SceneObject? PopupOk(object? _sender, SceneObject? _parent, string _title, string _text, Action? _ok_ED) =>
        Make(TemplatePopupOk, _parent, o => o.GetComponent<ScriptPopupOk>()!.init_ok(_sender, _ok_ED, _title, _text), Placement.InFront);

    /// <summary>
    /// Shares its template and ScriptPopupOk with PopupOk, so a change to either affects both kinds
    /// of dialog.
    /// </summary>
    public SceneObject? PopupYesNo(object? _sender, SceneObject? _parent, string _title, string _text, string? _Ok_method,
        string? _Ok_return, string? _Cancel_method, string? _Cancel_return) =>
        Make(TemplatePopupOk, _parent,
            o => o.GetComponent<ScriptPopupOk>()!.init_yes_no(_sender, _Ok_method, _Ok_return, _Cancel_method, _Cancel_return, _title, _text),
            Placement.InFront);

    /// <summary>
    /// Method and answer come before title and text here, unlike in PopupOk. All are strings, so
    /// swapped arguments still compile.
    /// </summary>
    public SceneObject? PopupText(object? _sender, SceneObject? _parent, string? _Ok_method, string? _Ok_return, string _title,
        string _text, string _order, bool _isMultiLine) =>
        Make(TemplatePopupText, _parent,
            o => o.GetComponent<ScriptPopupText>()!.init_ok(_sender, _Ok_method, _Ok_return, _title, _text, _order, _isMultiLine),
            Placement.InFront);

    public SceneObject? PopupReward(object? _sender, SceneObject? _parent, string _title, bool _isHint, int rewardValue,
        string? _Ok_method, string? _Ok_return) =>
        Make(TemplatePopupReward, _parent,
            o => o.GetComponent<ScriptPopupReward>()!.init_reward(_sender, _Ok_method, _Ok_return, _title, _isHint, rewardValue),
            Placement.InFront);

    /// <summary>An item icon flying above <paramref name="_sender"/> from one world position to another.</summary>
    public SceneObject? FlyItem(Component _sender, Vector3 _pos_start, Vector3 _pos_end, string _item_id, Action? _end_ED)
    {
        // Instantiated in the sender's own world, with no fallback to World.Current, so the sender
        // must not be null.
        var o = _sender.World.Templates.Instantiate(TemplateFlyItem);
        if (o == null) return null;
        // Activation and placement come before init_fly, the reverse of Make: the flight gets
        // world positions, and parent and scale are settled by the time it reads them.
        o.SetActive(true);
        Place(o, _sender.Owner, Placement.InFront, 0);
        o.GetComponent<ScriptFlyItem>()!.init_fly(_sender, _pos_start, _pos_end, _item_id, _end_ED);
        return o;
    }

    public SceneObject? FlyItem(Component _sender, float _sx, float _sy, float _sz, float _ex, float _ey, float _ez, string _item_id, Action? _end_ED) =>
        FlyItem(_sender, new Vector3(_sx, _sy, _sz), new Vector3(_ex, _ey, _ez), _item_id, _end_ED);

    /// <summary>
    /// ParentOnly sets parent and scale; InFront adds the step forward and a depth relative to the
    /// parent's panel; FixedDepth adds the same step but takes the given depth.
    /// </summary>
    private enum Placement { ParentOnly, InFront, FixedDepth }

    /// <summary>The template at <paramref name="path"/> set up by <paramref name="init"/> and placed in front of
    /// <paramref name="parent"/>'s popups: the factory entries the features keep beside their own screens.</summary>
    internal static SceneObject? MakeInFront(string path, SceneObject? parent, Action<SceneObject>? init) =>
        Make(path, parent, init, Placement.InFront);

    /// <summary>
    /// The depth argument counts only with FixedDepth; the other placements ignore it.
    /// </summary>
    private static SceneObject? Make(string path, SceneObject? parent, Action<SceneObject>? init, Placement placement, int depth = 0)
    {
        // The parent's world comes first, so the dialog is created where it will hang;
        // World.Current serves only when that gives none.
        var world = parent?.World ?? World.Current;
        var o = world?.Templates.Instantiate(path);
        if (o == null) return null;
        // Templates come inactive, so the dialog wakes with its set-up done.
        init?.Invoke(o);
        // Comes before Place, so code run by the activation cannot yet rely on the parent,
        // position or panel depth.
        o.SetActive(true);
        Place(o, parent, placement, depth);
        return o;
    }

    private static void Place(SceneObject o, SceneObject? parent, Placement placement, int depth)
    {
        // Parented first, because the scale and position set below are local to the parent. A null
        // parent ends the work here and leaves the template's own values.
        o.SetParent(parent);
        if (parent == null) return;
        o.LocalScale = parent.LocalScale;
        if (placement == Placement.ParentOnly) return;
        o.LocalPosition = parent.LocalPosition + new Vector3(0, 0, -1);
        if (o.GetComponent<Panel>() is not { } panel) return;
        // Siblings get equal depths: two InFront popups under a parent whose panel is at 20 both
        // end at 30.
        panel.Depth = placement == Placement.FixedDepth ? depth : (parent.GetComponentInParent<Panel>()?.Depth ?? 0) + PopupDepthStep;
    }

    /// <summary>Back to the boot scene, as every fatal server error ends.</summary>
    public void MoveCi() => World.Current?.LoadScene(GameScenes.BootScene);
}
