/*
 * Checks which components SceneObject.SendMessage reaches when it looks up OnHit by name. Three
 * small behaviours differ only in the signature and visibility of that method, and each records
 * its calls so a test can tell who was reached. The constructor adds a capturing sink to the
 * static Log, and Dispose must take it off again, or later tests would go on writing into it.
 */
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Testing;


namespace BossBash.Engine.Tests.Core;

public sealed class MessagingTests : IDisposable
{
    private readonly EngineLoop _engine = new();
    private readonly CaptureLogSink _log = new();

    public MessagingTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _engine.Dispose();
    }

    public sealed class NoArg : Behaviour
    {
        public int Calls;

        public void OnHit() => Calls++;
    }

    public sealed class WithArg : Behaviour
    {
        public object? Got;

        public void OnHit(Component sender) => Got = sender;
    }

    public sealed class PrivateOnly : Behaviour
    {
        public int Calls;

        private void OnHit() => Calls++;

        /// <summary>
        /// Adds zero, so Calls can move only if the private OnHit really runs.
        /// </summary>
        public void Unrelated() => Calls += 0;
    }

    [Fact]
    public void Reaches_every_component_with_a_public_method_of_that_name_with_or_without_the_argument()
    {
        var obj = new SceneObject("listener");
        var a = obj.AddComponent<NoArg>();
        var b = obj.AddComponent<WithArg>();
        var sender = new SceneObject("sender").AddComponent<NoArg>();
        obj.SendMessage("OnHit", sender);
        Assert.Equal(1, a.Calls);
        Assert.Same(sender, b.Got);
        Assert.Equal(0, _log.ErrorCount);
        obj.SendMessage("OnHit", sender);
        Assert.Equal(2, a.Calls);
    }

    [Fact]
    public void No_receiver_logs_one_error_and_private_methods_are_not_receivers()
    {
        var obj = new SceneObject("deaf");
        var p = obj.AddComponent<PrivateOnly>();
        obj.SendMessage("OnHit");
        Assert.Equal(0, p.Calls);
        Assert.Equal(1, _log.ErrorCount);
        Assert.Contains("OnHit", _log.Lines[^1].Item2);
    }

    [Fact]
    public void An_argument_of_the_wrong_type_reaches_the_method_as_its_default()
    {
        var obj = new SceneObject("listener");
        var b = obj.AddComponent<WithArg>();
        // A non-null start value makes the null below meaningful: OnHit must have run and stored
        // its default, since a skipped call would leave "marker" in place.
        b.Got = "marker";
        obj.SendMessage("OnHit", 12);
        Assert.Null(b.Got);
    }
}
