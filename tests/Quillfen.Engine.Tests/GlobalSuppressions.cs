using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "Test names are sentences.", Scope = "namespaceanddescendants", Target = "~N:Quillfen.Engine.Tests")]
[assembly: SuppressMessage("Performance", "CA1861:Avoid constant arrays as arguments", Justification = "Expected values read best where they are asserted; tests are not a hot path.", Scope = "namespaceanddescendants", Target = "~N:Quillfen.Engine.Tests")]
[assembly: SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "xunit's collection definitions are named for what they are.", Scope = "type", Target = "~T:Quillfen.Engine.Tests.Foundations.FoundationsCollection")]
[assembly: SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "The recording behaviour's settings are fields, as game behaviours have them.", Scope = "type", Target = "~T:Quillfen.Engine.Tests.Core.Recorder")]
[assembly: SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "The JSON writer and reader work on public fields: these records are what they are tested on.", Scope = "type", Target = "~T:Quillfen.Engine.Tests.Json.JsonRecordTests")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "An instance property the JSON writer must leave out.", Scope = "member", Target = "~P:Quillfen.Engine.Tests.Json.JsonRecordTests.Sample.Shown")]
[assembly: SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "xunit ends the host through IAsyncLifetime.DisposeAsync.", Scope = "type", Target = "~T:Quillfen.Engine.Tests.Networking.WebRequestTests")]
