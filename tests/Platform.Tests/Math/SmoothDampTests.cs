using System.Numerics;
using Platform.Math;

namespace Platform.Tests.Math;

public class SmoothDampTests
{
    [Fact]
    public void FirstStepsMatchTheCriticallyDampedFormula()
    {
        // Hand-computed: T = 0.1, dt = 0.02, from 0 towards 1 on x.
        // omega = 20, x = 0.4, k = 1 / (1 + 0.4 + 0.0768 + 0.01504) = 0.670169
        // d = -1, q = (0 + 20 * -1) * 0.02 = -0.4, v = 8k = 5.36250, pos = 1 - 1.4k = 0.061562
        var v = Vector3.Zero;
        var p = SmoothDamp.Step(Vector3.Zero, Vector3.UnitX, ref v, 0.1f, 0.02f);
        Assert.Equal(0.061562f, p.X, 5);
        Assert.Equal(5.36250f, v.X, 4);
        Assert.Equal(0f, p.Y);

        // Second step: d = -0.938438, q = (5.36250 - 18.76877) * 0.02 = -0.268125
        // v = (5.36250 + 5.36250) * k = 7.18912, pos = 1 + (-1.206563) * k = 0.191224
        p = SmoothDamp.Step(p, Vector3.UnitX, ref v, 0.1f, 0.02f);
        Assert.Equal(0.191224f, p.X, 4);
        Assert.Equal(7.18912f, v.X, 3);
    }

    [Theory]
    [InlineData(0.1091f, 1f / 60f)]
    [InlineData(0.02f, 0.1f)]
    [InlineData(0.0001f, 0.5f)]
    public void NeverOvershootsAndSettles(float smoothTime, float dt)
    {
        var target = new Vector3(3f, -1f, 2f);
        var v = new Vector3(40f, 0f, 0f); // a velocity carried towards and past the target
        var p = Vector3.Zero;
        float lastDistance = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            p = SmoothDamp.Step(p, target, ref v, smoothTime, dt);
            Assert.True(Vector3.Dot(target - Vector3.Zero, p - target) <= 1e-4f, $"step {i} passed the target: {p}");
            lastDistance = Vector3.Distance(p, target);
        }
        Assert.True(lastDistance < 1e-3f);
    }

    [Fact]
    public void SpeedLimitShortensTheStartingGap()
    {
        var v1 = Vector3.Zero;
        var v2 = Vector3.Zero;
        var free = SmoothDamp.Step(Vector3.Zero, new Vector3(10, 0, 0), ref v1, 0.1f, 0.02f);
        var limited = SmoothDamp.Step(Vector3.Zero, new Vector3(10, 0, 0), ref v2, 0.1f, 0.02f, maxSpeed: 1f);
        // The gap is cut to maxSpeed * T = 0.1 units behind the target before the step: 10 - 0.14k = 9.9062.
        Assert.Equal(0.6156f, free.X, 3);
        Assert.Equal(9.9062f, limited.X, 3);
    }

    [Fact]
    public void SensitivityTenGivesAboutATenthOfASecond() =>
        Assert.Equal(0.1091f, SmoothDamp.TimeForSensitivity(10f), 4);
}
