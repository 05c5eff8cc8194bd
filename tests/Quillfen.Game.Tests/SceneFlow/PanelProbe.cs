/*
 * Gives the tests short reads of the kept message panel. They go through ToastManager.Instance and
 * cache nothing, so they show the widgets as they are now, and State joins them into one string to
 * compare. A read throws if there is no instance or a widget it needs is unset.
 */
using Quillfen.Engine;
using Quillfen.Engine.UI;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Tests.SceneFlow;

/// <summary>Reads the message panel's widgets the way a player sees them.</summary>
internal static class PanelProbe
{
    public static ToastManager Service => ToastManager.Instance!;

    public static GameObject Panel => Service.toastPanel!;

    public static bool IsOpen => Panel.ActiveSelf && Service.modalBlocker!.ActiveSelf;

    /// <summary>
    /// Not the opposite of IsOpen: when only one of panel and blocker is active, both are false.
    /// </summary>
    public static bool IsClosed => !Panel.ActiveSelf && !Service.modalBlocker!.ActiveSelf;

    public static string Message => Service.toastText!.Content;

    public static bool LinkShown => Service.externalLinkButton!.GameObject.ActiveSelf;

    /// <summary>
    /// Inactive children are searched too, so the label can be read while the button is hidden.
    /// </summary>
    public static string LinkLabel => Service.externalLinkButton!.GetComponentInChildren<Text>(includeInactive: true)!.Content;

    public static bool SpinnerShown => Service.loadingIndicator!.ActiveSelf;

    /// <summary>What shows, in a few words: "closed", or the message with the link button's label and the spinner.</summary>
    public static string State
    {
        get
        {
            if (IsClosed && !LinkShown && !SpinnerShown)
            {
                return "closed";
            }

            var parts = new List<string> { Panel.ActiveSelf ? "panel" : "no panel", Service.modalBlocker!.ActiveSelf ? "blocker" : "no blocker", "\"" + Message + "\"" };
            if (LinkShown)
            {
                parts.Add("link \"" + LinkLabel + "\"");
            }

            if (SpinnerShown)
            {
                parts.Add("spinner");
            }

            return string.Join(", ", parts);
        }
    }
}
