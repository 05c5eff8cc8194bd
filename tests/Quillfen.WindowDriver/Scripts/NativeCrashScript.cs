using System.Runtime.InteropServices;
using Quillfen.Engine;
using Quillfen.Game.Scenes;

namespace Quillfen.WindowDriver.Scripts;

/// <summary>
/// Crashes the process natively (SIGSEGV) a few frames into a window run, the way a fault in the
/// native libraries would, so the window tests can show that such a crash fails only its own test.
/// </summary>
public sealed partial class NativeCrashScript : IWindowScript
{
    public const string LastWords = "The window is up; crashing now.";

    private const int CrashAt = 3;

    public string Name => "native-crash";

    public int Frames => 30;

    public void Prepare(WindowScriptContext context)
    {
        SceneManager.LoadSceneAsync(GameScenes.First);
        var crasher = new GameObject("Crasher");
        EngineObject.DontDestroyOnLoad(crasher);
        crasher.AddComponent<Crasher>();
    }

    // Reading through a null pointer inside native code: the runtime cannot turn that into an
    // exception, so the process dies of SIGSEGV as it would in a faulty native library.
    [LibraryImport("libc", EntryPoint = "strlen")]
    private static partial nuint NativeLength(nint text);

    private sealed class Crasher : Behaviour
    {
        protected override void Update()
        {
            if (Time.FrameCount == CrashAt)
            {
                Console.Out.WriteLine(LastWords);
                Console.Out.Flush();
                NativeLength(0);
            }
        }
    }
}
