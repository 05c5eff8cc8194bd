using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Tests.Economy;

/// <summary>Records an operation's callbacks and the service's change events, in order.</summary>
public sealed class Journal
{
    public List<string> Callbacks { get; } = new();

    public List<string> Events { get; } = new();

    public Action Success => () => Callbacks.Add("success");

    public Action<string> Failure => message => Callbacks.Add("failure: " + message);

    public Journal Watch(PlayerDataManager service)
    {
        service.OnPointsChanged += value => Events.Add("points " + value);
        service.OnCrystalsChanged += value => Events.Add("crystals " + value);
        service.OnHeartsChanged += value => Events.Add("hearts " + value);
        return this;
    }
}
