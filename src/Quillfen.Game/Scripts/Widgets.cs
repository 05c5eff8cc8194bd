/*
 * Puts the IsAlive test in front of each widget change, so callers need no check of their own; a
 * skipped change is silent, as nothing is returned.
 */
using Quillfen.Engine;
using Quillfen.Engine.UI;

namespace Quillfen.Game.Scripts;

/// <summary>Changes to scene widgets that may be unset or already destroyed, where the change then does nothing.</summary>
internal static class Widgets
{
    /// <summary>
    /// Adds a listener and removes none, so wire a button once per action.
    /// </summary>
    public static void Wire(Button? button, Action action)
    {
        if (button.IsAlive())
        {
            button.OnClick.AddListener(action);
        }
    }

    public static void SetText(Text? text, string content)
    {
        if (text.IsAlive())
        {
            text.Content = content;
        }
    }

    /// <summary>
    /// Switches the whole GameObject that holds the component, not just the component.
    /// </summary>
    public static void SetShown(Component? widget, bool shown)
    {
        if (widget.IsAlive())
        {
            widget.GameObject.SetActive(shown);
        }
    }

    public static void SetShown(GameObject? obj, bool shown)
    {
        if (obj.IsAlive())
        {
            obj.SetActive(shown);
        }
    }

    public static void SetInteractable(Selectable? widget, bool interactable)
    {
        if (widget.IsAlive())
        {
            widget.Interactable = interactable;
        }
    }
}
