/*
 * Gives the tests a behaviour whose hooks leave a readable trace and can run extra code. A hook
 * that has a callback adds its entry first and then invokes the callback, so the entry remains
 * even if the callback throws.
 */
using System.Collections;

namespace Quillfen.Engine.Tests.Core;

/// <summary>A behaviour that writes each hook it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Separate for each instance by default. Tests that compare order across objects assign one
    /// common list in the AddComponent init callback, which runs before Awake writes the first
    /// entry.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "r";
    public Action<Recorder>? OnAwake;
    public Action<Recorder>? OnStart;
    public Action<Recorder>? OnUpdate;
    public Action<Recorder>? OnLate;
    public Action<Recorder>? OnDestroyed;

    protected internal override void Awake()
    {
        Journal.Add(Label + ".Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add(Label + ".OnEnable");

    protected internal override void Start()
    {
        Journal.Add(Label + ".Start");
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        Journal.Add(Label + ".Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate()
    {
        Journal.Add(Label + ".LateUpdate");
        OnLate?.Invoke(this);
    }

    protected internal override void OnDisable() => Journal.Add(Label + ".OnDisable");

    protected internal override void OnDestroy()
    {
        Journal.Add(Label + ".OnDestroy");
        OnDestroyed?.Invoke(this);
    }

    protected internal override void OnApplicationPause(bool paused) => Journal.Add(Label + ".Pause(" + paused + ")");

    protected internal override void OnApplicationQuit() => Journal.Add(Label + ".Quit");

    /// <summary>
    /// Writes tick0 up to tick(count - 1), one per resume, then done on the resume after the last
    /// yield. Ticks(2) writes tick0 at the start, tick1 in the first frame and done in the second;
    /// Ticks(0) finishes within the start call.
    /// </summary>
    public IEnumerator Ticks(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Journal.Add(Label + ".tick" + i);
            yield return null;
        }

        Journal.Add(Label + ".done");
    }
}
