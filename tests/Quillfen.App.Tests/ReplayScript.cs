using System.Globalization;
using System.Text;

namespace Quillfen.App.Tests;

/// <summary>
/// Writes an input file for a scripted run of the app, one step after another: each step comes a
/// few frames after the one before, waits add whole seconds of replayed frames, and shots are
/// numbered in the order they are taken.
/// </summary>
internal sealed class ReplayScript
{
    /// <summary>A replayed frame lasts one frame of the app's target rate.</summary>
    public const int FramesPerSecond = 120;

    // Room for a click's release, which comes in the frame after its press.
    private const int StepFrames = 2;

    private readonly StringBuilder _text = new();
    private readonly List<string> _shots = [];

    /// <summary>The frame the next step plays in.</summary>
    public int Frame { get; private set; } = 1;

    /// <summary>The file name of every shot, in the order taken.</summary>
    public IReadOnlyList<string> Shots => _shots;

    public void Wait(double seconds) => Frame += (int)Math.Ceiling(seconds * FramesPerSecond);

    public void Note(string comment) => _text.Append("# ").AppendLine(comment);

    public void Click((int X, int Y) point) => Step("click " + point.X + " " + point.Y);

    public void Move((int X, int Y) point) => Step("move " + point.X + " " + point.Y);

    public void Key(string name) => Step("key " + name);

    public void KeyDown(string name) => Step("key-down " + name);

    public void KeyUp(string name) => Step("key-up " + name);

    public void Type(string text) => Step("type " + text);

    /// <summary>Saves the canvas as drawn at the end of this frame; returns the file name.</summary>
    public string Shot(string name)
    {
        var file = (_shots.Count + 1).ToString("00", CultureInfo.InvariantCulture) + "-" + name + ".png";
        _shots.Add(file);
        Step("shot " + file);
        return file;
    }

    /// <summary>Writes the script into a folder, where its shots will be saved too; returns its path.</summary>
    public string Save(string folder, string name)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, _text.ToString());
        return path;
    }

    private void Step(string action)
    {
        _text.Append(Frame.ToString(CultureInfo.InvariantCulture)).Append(' ').AppendLine(action);
        Frame += StepFrames;
    }
}
