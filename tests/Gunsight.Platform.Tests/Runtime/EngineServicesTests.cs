/*
 * Checks that an engine's Services builds an object on the first Get of its type, returns that
 * same object afterwards, and shares nothing with a second engine.
 */
using Gunsight.Platform;

namespace Gunsight.Platform.Tests.Runtime;

public class EngineServicesTests
{
    private sealed class Counter(Engine engine)
    {
        public Engine Owner { get; } = engine;
        public int Value;
    }

    [Fact]
    public void Each_engine_makes_its_own_service_once_and_keeps_it()
    {
        var a = TestEngine.Create();
        var b = TestEngine.Create();
        Assert.False(a.Services.TryGet<Counter>(out _));

        var first = a.Services.Get(e => new Counter(e));
        first.Value = 3;
        // This factory throws if it runs, so passing proves that the second Get used the stored
        // object.
        var again = a.Services.Get<Counter>(_ => throw new InvalidOperationException("made twice"));
        var other = b.Services.Get(e => new Counter(e));

        Assert.Same(first, again);
        Assert.NotSame(first, other);
        Assert.Same(a, first.Owner);
        Assert.Equal(0, other.Value);
        Assert.True(a.Services.TryGet<Counter>(out var found));
        Assert.Same(first, found);
        // A factory that yields null makes Get throw.
        Assert.Throws<InvalidOperationException>(() => b.Services.Get<string>(_ => null!));
    }
}
