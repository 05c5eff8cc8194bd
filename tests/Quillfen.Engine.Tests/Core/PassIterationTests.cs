/*
 * Checks that the engine's passes over routines and behaviours stay correct when their lists
 * change during the walk. Work is added or made to fail from inside a routine step or an Update,
 * then one Step at a time shows which entries ran, in what order and how often. Entries added
 * during a pass must wait for the next one, and a failing entry must not make its neighbours be
 * skipped or run twice.
 */
using System.Collections;
using Quillfen.Engine.Hosting;

namespace Quillfen.Engine.Tests.Core;

public class PassIterationTests
{
    // Enough to make the lists grow while they are walked.
    private const int Added = 100;

    private static IEnumerator Steps(List<string> journal, string label)
    {
        // This part runs inside StartCoroutine, so the .0 entry marks the start and .1 and .2 mark
        // the first and second resume.
        journal.Add(label + ".0");
        yield return null;
        journal.Add(label + ".1");
        yield return null;
        journal.Add(label + ".2");
    }

    private static IEnumerator Starter(Behaviour owner, List<string> journal)
    {
        // Moves the loop out of the StartCoroutine call and into a resume pass, so that the new
        // routines are added while the pass is running.
        yield return null;
        for (var i = 0; i < Added; i++)
        {
            owner.StartCoroutine(Steps(journal, "n" + i));
        }
    }

    [Fact]
    public void Routines_started_from_a_routine_step_resume_on_the_next_pass_exactly_once()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Recorder>();
        var journal = new List<string>();
        owner.StartCoroutine(Starter(owner, journal));

        host.Step();
        Assert.Equal(Added, journal.Count);
        // Only .0 entries may exist here. A .1 would mean that the running pass also picked up
        // routines added during it.
        Assert.All(journal, e => Assert.EndsWith(".0", e, StringComparison.Ordinal));

        journal.Clear();
        host.Step();
        // Comparing the full sequence checks the start order, and that none of the 100 routines is
        // skipped or resumed twice.
        Assert.Equal(Enumerable.Range(0, Added).Select(i => "n" + i + ".1"), journal);

        journal.Clear();
        host.Step();
        Assert.Equal(Enumerable.Range(0, Added).Select(i => "n" + i + ".2"), journal);
    }

    [Fact]
    public void Behaviours_added_during_an_update_update_on_the_next_pass_exactly_once()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var spawner = new GameObject("spawner").AddComponent<Recorder>(r =>
        {
            r.Label = "spawner";
            r.OnUpdate = self =>
            {
                // Clears the callback during its own call, so the spawning happens in the first
                // frame only. The spawner still journals its later updates.
                self.OnUpdate = null;
                for (var i = 0; i < Added; i++)
                {
                    var label = "b" + i;
                    new GameObject(label).AddComponent<Recorder>(b =>
                    {
                        b.Journal = journal;
                        b.Label = label;
                    });
                }
            };
        });

        host.Step();
        Assert.DoesNotContain(journal, e => e.EndsWith(".Update", StringComparison.Ordinal));
        // The new behaviours start in the frame that made them, although their first Update waits
        // for the next one.
        Assert.Equal(Added, journal.Count(e => e.EndsWith(".Start", StringComparison.Ordinal)));

        journal.Clear();
        host.Step();
        Assert.Equal(Enumerable.Range(0, Added).Select(i => "b" + i + ".Update"), journal.Where(e => e.EndsWith(".Update", StringComparison.Ordinal)));
        // The spawner writes to its own default journal. Two frames must give it two updates, even
        // though 100 behaviours were added during the first.
        Assert.Equal(2, spawner.Journal.Count(e => e == "spawner.Update"));
    }

    [Fact]
    public void A_step_that_throws_mid_pass_ends_only_its_routine_and_the_rest_resume_once()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Recorder>();
        var journal = new List<string>();

        IEnumerator Faulty()
        {
            try
            {
                yield return null;
                throw new InvalidOperationException("step boom");
            }
            finally
            {
                journal.Add("faulty.finally");
            }
        }

        owner.StartCoroutine(Steps(journal, "before"));
        var faulty = owner.StartCoroutine(Faulty());
        owner.StartCoroutine(Steps(journal, "after"));
        // Started last, so its place in the list is after "after"; the order expected below
        // depends on this.
        owner.StartCoroutine(WaitFor(faulty, journal));
        journal.Clear();

        host.Step();

        // The waiter resumes as soon as the faulty routine ends, ahead of "after", and not at its
        // own later place in the list. The finally block runs before the waiter goes on.
        Assert.Equal(new[] { "before.1", "faulty.finally", "waiter.resumed", "after.1" }, journal);
        Assert.Single(host.LogsOf(LogType.Exception), m => m.Contains("step boom", StringComparison.Ordinal));

        journal.Clear();
        host.Step();
        // The faulty routine and its waiter are both over, so only the two healthy routines take
        // their last step.
        Assert.Equal(new[] { "before.2", "after.2" }, journal);
    }

    private static IEnumerator WaitFor(Coroutine other, List<string> journal)
    {
        yield return other;
        journal.Add("waiter.resumed");
    }
}
