/*
 * Checks that awaited tasks and posted callbacks run on the thread that steps the host, and only
 * inside a frame. Fetcher starts an await in OnStart and records where and when it resumes; the
 * second test posts to the host's context directly.
 */
namespace Tervalor.Engine.Tests;

public class MainThreadTests
{
    private sealed class Fetcher : Component
    {
        /// <summary>
        /// With this option SetResult does not run continuations inline on the worker thread that
        /// calls it.
        /// </summary>
        public readonly TaskCompletionSource<string> Answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int ResumedOn;
        public long ResumedFrame;
        public string? Text;

        /// <summary>
        /// The task is discarded, so OnStart returns at the first await and the frame carries on.
        /// </summary>
        protected override void OnStart() => _ = Fetch();

        private async Task Fetch()
        {
            Text = await Answer.Task;
            ResumedOn = Environment.CurrentManagedThreadId;
            ResumedFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void An_awaited_task_finished_on_another_thread_resumes_on_the_main_thread_in_the_next_frame()
    {
        using var host = new Hosting.HeadlessHost();
        var fetcher = new SceneObject(host, "settings").AddComponent<Fetcher>();
        host.Step(); // OnStart begins the await
        var worker = new Thread(() => fetcher.Answer.SetResult("ok"));
        worker.Start();
        // Joining makes sure the result is set before the checks, so a null Text means the
        // continuation is waiting, not the worker.
        worker.Join();
        Assert.Null(fetcher.Text); // nothing runs outside a frame
        host.Step();
        Assert.Equal("ok", fetcher.Text);
        Assert.Equal(Environment.CurrentManagedThreadId, fetcher.ResumedOn);
        Assert.Equal(2, fetcher.ResumedFrame);
        // The host's context is not left installed on the calling thread after a step.
        Assert.NotSame(host.MainContext, SynchronizationContext.Current);
    }

    [Fact]
    public void Work_posted_during_a_pump_waits_for_the_next_frame()
    {
        using var host = new Hosting.HeadlessHost();
        var runs = new List<long>();
        host.MainContext.Post(_ =>
        {
            runs.Add(host.Time.FrameCount);
            // Posted while the queue is being run in frame 1, so it is put off to frame 2. Running
            // it at once would let a callback that reposts itself hold up the frame for ever.
            host.MainContext.Post(_ => runs.Add(host.Time.FrameCount), null);
        }, null);
        host.RunFrames(3);
        Assert.Equal([1L, 2L], runs);
    }
}
