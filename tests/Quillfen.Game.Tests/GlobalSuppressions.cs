using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "Test names are sentences.", Scope = "namespaceanddescendants", Target = "~N:Quillfen.Game.Tests")]
[assembly: SuppressMessage("Performance", "CA1861:Avoid constant arrays as arguments", Justification = "Expected values read best where they are asserted; tests are not a hot path.", Scope = "namespaceanddescendants", Target = "~N:Quillfen.Game.Tests")]
[assembly: SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "xunit ends the client through IAsyncLifetime.DisposeAsync.", Scope = "type", Target = "~T:Quillfen.Game.Tests.WebRequestor.SampleServerTests")]
[assembly: SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "xunit ends the host, proxy and server through IAsyncLifetime.DisposeAsync.", Scope = "type", Target = "~T:Quillfen.Game.Tests.Races.HeldReplyRaceTests")]

// What a test bed shows of the scene it drives reads as the bed's own, whatever it is made of today.
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A view of the bed's scene.", Scope = "member", Target = "~P:Quillfen.Game.Tests.Pet.PetScreen.Coins")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A view of the bed's scene.", Scope = "member", Target = "~P:Quillfen.Game.Tests.Run.RunBed.Active")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A view of the bed's scene.", Scope = "member", Target = "~P:Quillfen.Game.Tests.SceneFlow.FlowHost.Active")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A view of the bed's scene.", Scope = "member", Target = "~P:Quillfen.Game.Tests.Tutorial.TutorialBed.Manager")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A view of the bed's scene.", Scope = "member", Target = "~P:Quillfen.Game.Tests.Tutorial.TutorialBed.Guide")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A view of the bed's scene.", Scope = "member", Target = "~P:Quillfen.Game.Tests.Tutorial.TutorialBed.Active")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A view of the bed's scene.", Scope = "member", Target = "~P:Quillfen.Game.Tests.Tutorial.TutorialBed.Frozen")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A step of one launch in the walk-through.", Scope = "member", Target = "~M:Quillfen.Game.Tests.WalkThrough.GameLaunch.PlayWell(Quillfen.Game.Testing.Autopilot,System.Single)")]
