using CityDrive.Engine.Runtime;

namespace CityDrive.Engine.Tests.Runtime;

public class CompileAheadTests
{
    private sealed class Sample<T>
    {
        public T? Value { get; set; }
    }

    private sealed class Plain
    {
        public int Twice(int v) => v * 2;
        public static T Same<T>(T v) => v;
        [System.Runtime.InteropServices.DllImport("no-such-library")]
        public static extern void Native();
    }

    [Fact]
    public async Task EachTypeIsCompiledOnceAndOpenGenericsAndNativeMethodsAreSkipped()
    {
        // A native method and a generic one are in the type: the pass still ends without a fault.
        await CompileAhead.Types([typeof(Plain), typeof(Sample<>)]).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(CompileAhead.IsQueued(typeof(Plain)));
        Assert.False(CompileAhead.IsQueued(typeof(Sample<>)));
        // Already queued: no second pass over the same code.
        Assert.Same(Task.CompletedTask, CompileAhead.Types([typeof(Plain)]));
    }
}
