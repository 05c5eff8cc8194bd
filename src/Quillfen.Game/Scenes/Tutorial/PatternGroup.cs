using Quillfen.Engine;

namespace Quillfen.Game.Scenes.Tutorial;

/// <summary>The holder of a placed gem pattern: its gems scroll and leave on their own; it goes once the last has gone.</summary>
internal sealed class PatternGroup : Behaviour
{
    protected override void LateUpdate()
    {
        if (Transform.ChildCount == 0)
        {
            Destroy(GameObject);
        }
    }
}
