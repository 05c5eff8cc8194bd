using Quillfen.Engine;
using Quillfen.Engine.Hosting;

namespace Quillfen.Game.Tests.Economy;

public static class ServiceLog
{
    /// <summary>The player data service's warnings, leaving out the request client's own.</summary>
    public static List<string> Warnings(HeadlessHost host) =>
        host.LogsOf(LogType.Warning).FindAll(w => w.StartsWith("[PlayerDataManager]", StringComparison.Ordinal));
}
