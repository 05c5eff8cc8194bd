using System.Diagnostics.CodeAnalysis;

// Behaviours keep the names and the shape that the game's design gives them: scene references
// and tuning values as public fields set by the scene builders (btn_pause, pnl_popup, …), and
// records whose public fields the JSON writer writes in order.
[assembly: SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Scene references and tuning values are public fields that the scene builders set; request and reply records are written and read by their public fields.", Scope = "namespaceanddescendants", Target = "~N:Quillfen.Game.Scripts")]
[assembly: SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "The demonstration components and records keep the request client's public fields.", Scope = "namespaceanddescendants", Target = "~N:pallwick.WebRequestor")]

// Names the game's design fixes.
[assembly: SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "Scene names in build order (_00_Splash, …) are the game's own.", Scope = "type", Target = "~T:Quillfen.Game.Scripts.SceneNames")]
[assembly: SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "Status code names (PAGE_NOT_FOUND, …) are the request client's own.", Scope = "type", Target = "~T:pallwick.WebRequestor.ResponseCode")]
[assembly: SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The timer's text widget (timerText) and the text it shows (TimerText) are both named by the design.", Scope = "type", Target = "~T:Quillfen.Game.Scripts.Managers.GameManager")]

// Shared state the design keeps in public static fields.
[assembly: SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "The signed-in identity is three public static texts.", Scope = "member", Target = "~F:Quillfen.Game.Scripts.LoginData.userId")]
[assembly: SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "The signed-in identity is three public static texts.", Scope = "member", Target = "~F:Quillfen.Game.Scripts.LoginData.userEmail")]
[assembly: SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "The signed-in identity is three public static texts.", Scope = "member", Target = "~F:Quillfen.Game.Scripts.LoginData.userDisplayName")]
[assembly: SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "The sound service is reached through its public static field, in lower case.", Scope = "member", Target = "~F:Quillfen.Game.Scripts.Managers.SoundManager.instance")]
[assembly: SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "The tutorial flag is a public static field that outlives the tutorial scene.", Scope = "member", Target = "~F:Quillfen.Game.Scripts.Managers.TutorialManager.IsTutorialActive")]

// Operations the design puts on a component or service instance: button handlers wired to that
// instance and calls made through it, whether or not they read its state today.
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Called through the sign-in service's default instance.", Scope = "member", Target = "~M:Quillfen.Game.Platform.GoogleSignIn.SignIn~System.Threading.Tasks.Task{Quillfen.Game.Platform.GoogleSignInUser}")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "The background's speed is read from the component.", Scope = "member", Target = "~M:Quillfen.Game.Scripts.BgScroller.BgScroller.GetScrollSpeed~System.Single")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A button handler of the run controller.", Scope = "member", Target = "~M:Quillfen.Game.Scripts.Managers.GameManager.GotoLobby")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A button handler of the lobby.", Scope = "member", Target = "~M:Quillfen.Game.Scripts.Managers.LobbyManager.Logout")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A button handler of the lobby.", Scope = "member", Target = "~M:Quillfen.Game.Scripts.Managers.LobbyManager.StartTutorial")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A step of the sign-in screen's sequence.", Scope = "member", Target = "~M:Quillfen.Game.Scripts.Managers.LoginManager.CheckAutoLogin~System.Boolean")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A step of the sign-in screen's sequence.", Scope = "member", Target = "~M:Quillfen.Game.Scripts.Managers.LoginManager.TryApplyUserResponse(System.String)~System.Boolean")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A button handler of the pet screen.", Scope = "member", Target = "~M:Quillfen.Game.Scripts.Managers.PetSceneManager.OnBackButtonClicked")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "An operation of the player data service.", Scope = "member", Target = "~M:Quillfen.Game.Scripts.Managers.PlayerDataManager.SaveUserSession(Quillfen.Game.Scripts.Managers.UserData)")]

// Texts formatted once per screen, not per frame: a cached composite format buys nothing.
[assembly: SuppressMessage("Performance", "CA1863:Use 'CompositeFormat'", Justification = "Formatted once per result screen.", Scope = "type", Target = "~T:Quillfen.Game.Scripts.Managers.GameManager")]
[assembly: SuppressMessage("Performance", "CA1863:Use 'CompositeFormat'", Justification = "Formatted once per purchase.", Scope = "type", Target = "~T:Quillfen.Game.Scripts.Managers.PetSceneManager")]
