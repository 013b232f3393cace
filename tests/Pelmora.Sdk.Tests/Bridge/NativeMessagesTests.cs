/*
 * Checks NativeMessages, which delivers a string to a named method on a named game object. Send
 * only queues the message; Loop.Step delivers it on the thread that steps the loop, so each test
 * sends, steps and then inspects the Receiver or the log. Messages that cannot be delivered end in
 * a warning, and handlers that throw end in a logged exception.
 */
using Pelmora.Engine;
using Pelmora.Engine.Bridge;

namespace Pelmora.Sdk.Tests.Bridge;

public class NativeMessagesTests : BridgeFixture
{
    [Fact]
    public void MessagesFromAnyThreadArriveOnTheMainThreadInOrder()
    {
        var receiver = new GameObject("Receiver").AddComponent<Receiver>();
        var worker = new Thread(() =>
        {
            for (var i = 0; i < 20; i++) NativeMessages.Send("Receiver", "Hidden", i.ToString());
        });
        worker.Start();
        worker.Join();
        // Join guarantees that all twenty sends have finished, so an empty list proves that
        // delivery waits for the loop and is not just late.
        Assert.Empty(receiver.Got);

        Loop.Step();
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i.ToString()), receiver.Got);
        Assert.All(receiver.Threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
    }

    [Theory]
    [InlineData("Nobody", "Hidden", "no active object named Nobody")]
    [InlineData("Receiver", "Missing", "has no method Missing(string)")]
    public void UndeliverableMessagesWarnOnce(string objectName, string method, string warning)
    {
        // The Receiver exists in both rows, so the first fails on the object name and the second
        // on the method name.
        new GameObject("Receiver").AddComponent<Receiver>();
        NativeMessages.Send(objectName, method, "x");
        Loop.Step();
        Assert.Single(Lines(LogType.Warning), l => l.Contains(warning));
    }

    [Fact]
    public void AnInactiveObjectDoesNotReceiveAndAThrowingHandlerIsLogged()
    {
        var receiver = new GameObject("Receiver").AddComponent<Receiver>();
        receiver.GameObject.SetActive(false);
        NativeMessages.Send("Receiver", "Hidden", "x");
        Loop.Step();
        Assert.Empty(receiver.Got);

        receiver.GameObject.SetActive(true);
        NativeMessages.Send("Receiver", "Throw", "x");
        Loop.Step();
        Assert.Contains(LogLines, l => l.Type == LogType.Exception && l.Message.Contains("handler broke"));
    }

    private sealed class Receiver : Behaviour
    {
        public List<string> Got { get; } = new();

        public List<int> Threads { get; } = new();

        /// <summary>
        /// Being private, this handler also shows that the method lookup reaches non-public
        /// methods.
        /// </summary>
        private void Hidden(string arg)
        {
            Got.Add(arg);
            Threads.Add(Environment.CurrentManagedThreadId);
        }

        public void Throw(string arg) => throw new InvalidOperationException("handler broke");
    }
}
