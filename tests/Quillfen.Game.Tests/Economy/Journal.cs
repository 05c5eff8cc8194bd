using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Tests.Economy;

/// <summary>Records an operation's callbacks and the service's change events, in order.</summary>
public sealed class Journal
{
    public List<string> Callbacks { get; } = new();

    public List<string> Events { get; } = new();

    /// <summary>Runs inside each callback, after it has been recorded.</summary>
    public Action? AfterCallback { get; set; }

    public Action Success => () => Record("success");

    public Action<string> Failure => message => Record("failure: " + message);

    public Journal Watch(PlayerDataManager service)
    {
        service.OnPointsChanged += value => Events.Add("points " + value);
        service.OnCrystalsChanged += value => Events.Add("crystals " + value);
        service.OnHeartsChanged += value => Events.Add("hearts " + value);
        return this;
    }

    private void Record(string entry)
    {
        Callbacks.Add(entry);
        AfterCallback?.Invoke();
    }
}
