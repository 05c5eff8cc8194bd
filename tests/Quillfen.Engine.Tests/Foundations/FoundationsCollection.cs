namespace Quillfen.Engine.Tests.Foundations;

/// <summary>
/// Tests that touch engine statics (log hook, preferences, application facts, random source)
/// run alone, so no other test sees their log entries or their state.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FoundationsCollection
{
    public const string Name = "Foundations statics";
}
