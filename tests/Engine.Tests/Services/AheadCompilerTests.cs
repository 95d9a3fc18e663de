using System.Runtime;
using System.Runtime.CompilerServices;
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class AheadCompilerTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task MethodsCompiledAheadAreNotCompiledOnTheirFirstCall()
    {
        var compiler = AheadCompiler.Start(() => [typeof(CompiledAhead), typeof(Cell)], firstNamespaces: [], workers: 2);
        await compiler.Completion.WaitAsync(Patience);

        // Its own methods (one called through the interface it implements), and those of a framework generic it closes over a value type of its own.
        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var sum = ((ISummer)new CompiledAhead()).Sum(3);
        var after = JitInfo.GetCompiledMethodCount(currentThread: true);
        Assert.Equal(12, sum);
        Assert.Equal(before, after);

        // The same code left to first use is compiled on the calling thread: the count above can see a compile.
        before = JitInfo.GetCompiledMethodCount(currentThread: true);
        sum = ((ISummer)new LeftToFirstUse()).Sum(3);
        after = JitInfo.GetCompiledMethodCount(currentThread: true);
        Assert.Equal(12, sum);
        Assert.True(after > before);
    }

    [Fact]
    public async Task AListingThatFailsEndsTheCompilerWithItsError()
    {
        var compiler = AheadCompiler.Start(() => throw new InvalidOperationException("no types"), firstNamespaces: [], workers: 3);

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => compiler.Completion.WaitAsync(Patience));
        Assert.Equal("no types", error.Message);
    }

    private interface ISummer
    {
        int Sum(int count);
    }

    private struct Cell(int value)
    {
        public int Value = value;
    }

    private sealed class CompiledAhead : ISummer
    {
        private readonly List<Cell> _cells = [];

        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Sum(int count)
        {
            for (var i = 1; i <= count; i++)
            {
                _cells.Add(new Cell(Twice(i)));
            }

            var sum = 0;
            for (var i = 0; i < _cells.Count; i++)
            {
                sum += _cells[i].Value;
            }

            return sum;
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static int Twice(int value) => value * 2;
    }

    private readonly struct OtherCell(int value)
    {
        public readonly int Value = value;
    }

    private sealed class LeftToFirstUse : ISummer
    {
        private readonly List<OtherCell> _cells = [];

        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Sum(int count)
        {
            for (var i = 1; i <= count; i++)
            {
                _cells.Add(new OtherCell(Twice(i)));
            }

            var sum = 0;
            for (var i = 0; i < _cells.Count; i++)
            {
                sum += _cells[i].Value;
            }

            return sum;
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static int Twice(int value) => value * 2;
    }
}
