using System.Diagnostics.CodeAnalysis;

// A host answers for its own run; the flag behind it is the application facade's.
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Read through a host by the code that drives it.", Scope = "member", Target = "~P:Quillfen.Engine.Hosting.HeadlessHost.QuitRequested")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Read through a host by the code that drives it.", Scope = "member", Target = "~M:Quillfen.Engine.Hosting.HeadlessHost.WritePendingSaves")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Read through a host by the code that drives it.", Scope = "member", Target = "~P:Quillfen.Engine.Hosting.HeadlessHost.PreferenceWriteActivity")]
