using Eggbloom.Platform;

namespace Eggbloom.Tests.EngineCore;

public sealed class SoftLimiterTests
{
    private const int Rate = 22050;
    private const float Knee = 0.7f;
    private const float Ceiling = 0.95f;

    // The gain may glide down over the look-ahead, never step: a step is a click.
    private const float MaxGainStep = 0.03f;

    [Theory]
    [InlineData(0.5f, 0.5f)] // quiet throughout: passes untouched
    [InlineData(0.3f, 2.5f)] // a sudden peak far over full scale
    [InlineData(0.6f, 0.9f)] // a little over the knee
    [InlineData(0.05f, 8f)]  // from near silence to a huge burst
    public void Loud_bursts_stay_under_the_ceiling_with_a_gain_that_glides_and_quiet_sound_passes_untouched(float quiet, float loud)
    {
        var limiter = new SoftLimiter(Rate, Knee, Ceiling);
        var late = limiter.Latency;
        var input = new float[Rate / 2];
        for (var i = 0; i < input.Length; i++)
        {
            var amplitude = i >= Rate / 8 && i < Rate / 4 ? loud : quiet;
            input[i] = amplitude * MathF.Sin(2 * MathF.PI * 300 * i / Rate);
        }

        var output = input.Select(limiter.Process).ToArray();

        Assert.True(output.Max(MathF.Abs) <= Ceiling + 1e-6f, $"peak {output.Max(MathF.Abs)}");
        var previous = 1f;
        var worst = 0f;
        for (var i = late; i < output.Length; i++)
        {
            var x = input[i - late];
            if (MathF.Abs(x) < 0.05f * Math.Max(quiet, 0.1f))
            {
                continue;
            }

            var gain = output[i] / x;
            worst = MathF.Max(worst, MathF.Abs(gain - previous));
            previous = gain;
        }

        Assert.True(worst < MaxGainStep, $"the gain stepped by {worst}");
        if (loud <= Knee)
        {
            for (var i = late; i < output.Length; i++)
            {
                Assert.Equal(input[i - late], output[i], 1e-6f);
            }
        }
    }
}
