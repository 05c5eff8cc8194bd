using Quillfen.Engine;

namespace Quillfen.Game.Scenes.Lobby;

/// <summary>
/// Shows <see cref="target"/> exactly while <see cref="source"/> is shown: the backdrop of a
/// widget that game code shows and hides by itself. Sits on an object that stays active.
/// </summary>
internal sealed class ShownWith : Behaviour
{
    public GameObject? source;
    public GameObject? target;

    protected override void LateUpdate()
    {
        if (source is null || target is null || target.ActiveSelf == source.ActiveSelf)
        {
            return;
        }

        target.SetActive(source.ActiveSelf);
    }
}
