using System.Runtime.CompilerServices;
using Evosaur.Desktop.Host;

namespace Evosaur.Desktop.Tests;

public class CodeWarmUpTests
{
    /// <summary>Counts static constructors that ran: read only by the tests, so reading it runs none of theirs.</summary>
    internal static class Witness
    {
        public static int Constructed;
    }

    internal sealed class PreciseStatics
    {
        public static int Value;

        static PreciseStatics()
        {
            Witness.Constructed++;
            Value = 7;
        }

        public static int Read() => Value + 1;
    }

    internal sealed class FieldInitialisedStatics
    {
        public static readonly int Value = Count();

        private static int Count() => ++Witness.Constructed;

        public static int Read() => Value + 1;
    }

    internal struct Sample
    {
        public int A;
        public float B;
    }

    internal static class StructListUser
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Fill(int n)
        {
            var list = new List<Sample>();
            for (int i = 0; i < n; i++) list.Add(new Sample { A = i, B = i * 0.5f });
            var map = new Dictionary<int, Sample>();
            foreach (var s in list) map[s.A] = s;
            return list.Count + map.Count;
        }
    }

    internal struct ColdSample
    {
        public int A;
        public float B;
    }

    /// <summary>The same code over a struct of its own, left cold: what a first call compiles without the warm-up.</summary>
    internal static class ColdListUser
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Fill(int n)
        {
            var list = new List<ColdSample>();
            for (int i = 0; i < n; i++) list.Add(new ColdSample { A = i, B = i * 0.5f });
            var map = new Dictionary<int, ColdSample>();
            foreach (var s in list) map[s.A] = s;
            return list.Count + map.Count;
        }
    }

    [Fact]
    public void PreparingRunsNoStaticConstructorAndLeavesNothingToCompileOnFirstCall()
    {
        var warm = new CodeWarmUp();
        warm.Run(new[] { typeof(PreciseStatics), typeof(FieldInitialisedStatics), typeof(StructListUser), typeof(Sample) });
        // Static constructors run when the game first needs them, in its order: preparing touches none.
        Assert.Equal(0, Witness.Constructed);
        Assert.Equal(0, warm.Failed);
        Assert.True(warm.GenericCallees > 0, "the list's and the map's code over the struct is prepared too");

        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int filled = StructListUser.Fill(40);
        long warmCompiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int coldFilled = ColdListUser.Fill(40);
        long coldCompiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.Equal(80, filled);
        Assert.Equal(filled, coldFilled);
        // Cold, the call compiles itself and a dozen or more of the list's and the map's methods; warm, at most a
        // stub or two the runtime makes on a call.
        Assert.True(coldCompiled > 10 && warmCompiled <= 2, $"{warmCompiled} methods compiled on the first call of the warm code, {coldCompiled} of the cold");

        // What they compute is what it was.
        Assert.Equal(8, PreciseStatics.Read());
        Assert.Equal(1, Witness.Constructed);
        Assert.Equal(3, FieldInitialisedStatics.Read());
        Assert.Equal(2, Witness.Constructed);
    }

    [Fact]
    public void ASecondPassOverTheSameCodePreparesNothingTwiceAndTheCallTokensAreFound()
    {
        var warm = new CodeWarmUp();
        warm.Run(new[] { typeof(StructListUser) });
        int first = warm.Prepared;
        warm.Run(new[] { typeof(StructListUser) });
        Assert.Equal(first, warm.Prepared);

        var il = typeof(StructListUser).GetMethod(nameof(StructListUser.Fill))!.GetMethodBody()!.GetILAsByteArray()!;
        var callees = CodeWarmUp.CallTokens(il).Select(t => typeof(StructListUser).Module.ResolveMethod(t)!).ToList();
        Assert.Contains(callees, m => m.Name == "Add" && m.DeclaringType == typeof(List<Sample>));
        Assert.Contains(callees, m => m.Name == "set_Item" && m.DeclaringType == typeof(Dictionary<int, Sample>));
    }
}
