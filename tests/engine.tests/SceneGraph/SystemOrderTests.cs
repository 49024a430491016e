namespace Evosaur.Engine.Tests;

/// <summary>Engine systems may be made on first use while the frame is running through the others.</summary>
public sealed class SystemOrderTests
{
    private sealed class MakesAnother(Runtime runtime) : IEngineSystem
    {
        public int Steps;

        public void AfterFixedUpdate(float fixedDelta)
        {
            Steps++;
            runtime.GetSystem<MadeLater>();
        }
    }

    private sealed class MadeLater(Runtime runtime) : IEngineSystem
    {
        public int Steps;
        public readonly Runtime Owner = runtime;

        public void AfterFixedUpdate(float fixedDelta) => Steps++;
    }

    [Fact]
    public void A_system_made_inside_a_step_joins_without_breaking_the_frame()
    {
        using var rt = new Runtime(new RuntimeOptions { RethrowExceptions = true });
        var first = rt.GetSystem<MakesAnother>();
        rt.RunFixedSteps(3);
        Assert.Equal(3, first.Steps);
        // It joins from the next step on.
        Assert.Equal(2, rt.GetSystem<MadeLater>().Steps);
    }
}
