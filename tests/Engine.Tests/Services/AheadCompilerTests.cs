/*
 * Starts AheadCompiler on a list of types, waits for Completion, then reads the runtime's count of
 * compiled methods before and after a call. An unchanged count means the code was ready. A twin
 * with the same body, left out of the list, must raise the count, which shows that the measurement
 * can notice a compile. Each twin works on a value type of its own, because generic code over a
 * value type is compiled separately for that type, and a shared one would arrive ready made.
 */
using System.Runtime;
using System.Runtime.CompilerServices;
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class AheadCompilerTests
{
    /// <summary>
    /// Bounds each wait, so a compiler that never completes fails the test with a timeout instead
    /// of hanging the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task MethodsCompiledAheadAreNotCompiledOnTheirFirstCall()
    {
        var compiler = AheadCompiler.Start(() => [typeof(CompiledAhead), typeof(Cell)], firstNamespaces: [], workers: 2);
        await compiler.Completion.WaitAsync(Patience);

        // Its own methods (one called through the interface it implements), and those of a framework generic it closes over a value type of its own.
        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var sum = ((ISummer)new CompiledAhead()).Sum(3);
        // Counts this thread's compiles only, so work on other threads does not disturb it. No
        // await may stand between the two readings, as the test could resume on another thread.
        var after = JitInfo.GetCompiledMethodCount(currentThread: true);
        // Twice of 1, 2 and 3: 2 + 4 + 6 = 12.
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
    public async Task GenericCodeThatOnlyABodyNamesIsCompiledAhead()
    {
        // No field names the sort over Mark: only the body does, and the framework's helpers over Mark only the sort.
        var compiler = AheadCompiler.Start(() => [typeof(SortsAhead), typeof(Mark)], firstNamespaces: [], workers: 2);
        await compiler.Completion.WaitAsync(Patience);

        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var order = SortsAhead.Order([3, 1, 2]);
        var after = JitInfo.GetCompiledMethodCount(currentThread: true);
        Assert.Equal([1, 2, 3], order);
        Assert.Equal(before, after);

        before = JitInfo.GetCompiledMethodCount(currentThread: true);
        // This class and OtherMark are missing from the list above, so its body and the sort over
        // OtherMark are still uncompiled here.
        order = SortsOnFirstUse.Order([3, 1, 2]);
        after = JitInfo.GetCompiledMethodCount(currentThread: true);
        Assert.Equal([1, 2, 3], order);
        Assert.True(after > before);
    }

    [Fact]
    public async Task AListingThatFailsEndsTheCompilerWithItsError()
    {
        // Start is called outside the assertion below, so the listing's exception must not escape
        // from it but has to surface through Completion. A timeout would fail as well, since the
        // exact exception type is required.
        var compiler = AheadCompiler.Start(() => throw new InvalidOperationException("no types"), firstNamespaces: [], workers: 3);

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => compiler.Completion.WaitAsync(Patience));
        Assert.Equal("no types", error.Message);
    }

    private interface ISummer
    {
        int Sum(int count);
    }

    /// <summary>
    /// Has to be a struct: lists of reference types share one compiled body, while List&lt;Cell&gt;
    /// needs its own.
    /// </summary>
    private struct Cell(int value)
    {
        public int Value = value;
    }

    private sealed class CompiledAhead : ISummer
    {
        /// <summary>
        /// Sum adds to this list without clearing it, so a second Sum(3) on the same instance would
        /// return 24. The test therefore uses a new instance.
        /// </summary>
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

        /// <summary>
        /// Kept out of line so that it remains a separate method, with code of its own that must be
        /// ready before the call.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        private static int Twice(int value) => value * 2;
    }

    private readonly struct OtherCell(int value)
    {
        public readonly int Value = value;
    }

    /// <summary>
    /// Repeats CompiledAhead's body over OtherCell. Keep the two in step, and keep this type and
    /// OtherCell out of the compiled list, or the comparison loses its meaning.
    /// </summary>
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

    private readonly record struct Mark(int Value)
    {
        public static int Compare(Mark a, Mark b) => a.Value.CompareTo(b.Value);
    }

    private static class SortsAhead
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int[] Order(int[] values)
        {
            var marks = new Mark[values.Length];
            for (var i = 0; i < values.Length; i++)
            {
                marks[i] = new Mark(values[i]);
            }

            // Sorts the wrapped copies in ascending order of Value, so the caller's array keeps
            // its own order.
            Array.Sort(marks, Mark.Compare);
            var order = new int[marks.Length];
            for (var i = 0; i < marks.Length; i++)
            {
                order[i] = marks[i].Value;
            }

            return order;
        }
    }

    private readonly record struct OtherMark(int Value)
    {
        public static int Compare(OtherMark a, OtherMark b) => a.Value.CompareTo(b.Value);
    }

    /// <summary>
    /// Counterpart of SortsAhead over OtherMark. Sorting Mark here could find the sort already
    /// compiled by the other half of the test.
    /// </summary>
    private static class SortsOnFirstUse
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int[] Order(int[] values)
        {
            var marks = new OtherMark[values.Length];
            for (var i = 0; i < values.Length; i++)
            {
                marks[i] = new OtherMark(values[i]);
            }

            Array.Sort(marks, OtherMark.Compare);
            var order = new int[marks.Length];
            for (var i = 0; i < marks.Length; i++)
            {
                order[i] = marks[i].Value;
            }

            return order;
        }
    }
}
