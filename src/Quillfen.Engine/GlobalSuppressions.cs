using System.Diagnostics.CodeAnalysis;

// Names here follow the game-engine API the game code is written against, or the JSON type names.
[assembly: SuppressMessage("Naming", "CA1716:Identifiers should not match keywords", Justification = "Stop is the engine API's name for ending a source's playback.", Scope = "member", Target = "~M:Quillfen.Engine.Audio.IAudioBackend.Stop(Quillfen.Engine.Audio.AudioSource)")]
[assembly: SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "The engine API's name for the pointer device.", Scope = "type", Target = "~T:Quillfen.Engine.Input.Pointer")]
[assembly: SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "The engine API's name for the single load mode.", Scope = "member", Target = "~F:Quillfen.Engine.LoadSceneMode.Single")]
[assembly: SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "JSON's own names for its value kinds.", Scope = "member", Target = "~F:Quillfen.Engine.Json.JsonType.Integer")]
[assembly: SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "JSON's own names for its value kinds.", Scope = "member", Target = "~F:Quillfen.Engine.Json.JsonType.Float")]
[assembly: SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "JSON's own names for its value kinds.", Scope = "member", Target = "~F:Quillfen.Engine.Json.JsonType.String")]
[assembly: SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "JSON's own names for its value kinds.", Scope = "member", Target = "~F:Quillfen.Engine.Json.JsonType.Object")]

// A host answers for its own run; the flag behind it is the application facade's.
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Read through a host by the code that drives it.", Scope = "member", Target = "~P:Quillfen.Engine.Hosting.EngineLoop.QuitRequested")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Read through a host by the code that drives it.", Scope = "member", Target = "~P:Quillfen.Engine.Hosting.HeadlessHost.QuitRequested")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Read through a host by the code that drives it.", Scope = "member", Target = "~M:Quillfen.Engine.Hosting.HeadlessHost.WritePendingSaves")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Read through a host by the code that drives it.", Scope = "member", Target = "~P:Quillfen.Engine.Hosting.HeadlessHost.PreferenceWriteActivity")]
