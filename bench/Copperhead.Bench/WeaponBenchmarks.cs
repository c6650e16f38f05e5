/*
 * Times single frames of 0.02 s in worlds built by WeaponBench. The measured methods have the same
 * body; what differs is the runner that each one's own setup puts in _run. Every setup first plays
 * 50 frames, one second of game time, so that start-up work is not measured.
 */
using BenchmarkDotNet.Attributes;
using Copperhead.Engine;

namespace Copperhead.Bench;

/// <summary>A frame of the small range with and without 1,000 bullets in flight.</summary>
public class BulletBenchmarks
{
    private HeadlessRunner _run = null!;

    [GlobalSetup(Target = nameof(RangeWithoutBullets))]
    public void SetUpEmpty()
    {
        _run = WeaponBench.BulletsInFlight(0);
        _run.Step(50, 0.02f);
    }

    [GlobalSetup(Target = nameof(ThousandBulletsInFlight))]
    public void SetUpBullets()
    {
        // Bullets are created once and not replaced, so the count holds only because the template
        // gives them a very long life.
        _run = WeaponBench.BulletsInFlight(1000);
        _run.Step(50, 0.02f);
    }

    [Benchmark(Baseline = true)]
    public void RangeWithoutBullets() => _run.Step(0.02f);

    [Benchmark]
    public void ThousandBulletsInFlight() => _run.Step(0.02f);
}

/// <summary>A frame of the player walking in circles unarmed, holding the rifle, and firing it at its full rate.</summary>
public class FireBenchmarks
{
    private HeadlessRunner _run = null!;

    /// <summary>
    /// The axes are set once and stay held: constant forward input with a constant turn bends the
    /// path into a circle.
    /// </summary>
    private void Walk(HeadlessRunner run)
    {
        _run = run;
        _run.InputBackend.SetAxis("Vertical", 1f);
        _run.InputBackend.SetAxis("Mouse X", 0.5f);
        _run.Step(50, 0.02f);
    }

    [GlobalSetup(Target = nameof(PlayerUnarmed))]
    public void SetUpUnarmed() => Walk(WeaponBench.PlayerWithRifle(armed: false, firing: false));

    [GlobalSetup(Target = nameof(PlayerHoldingTheRifle))]
    public void SetUpHolding() => Walk(WeaponBench.PlayerWithRifle(armed: true, firing: false));

    /// <summary>
    /// Fire is already held during the warm-up, so measuring begins with the rifle in use.
    /// </summary>
    [GlobalSetup(Target = nameof(PlayerFiringFullAuto))]
    public void SetUpFiring() => Walk(WeaponBench.PlayerWithRifle(armed: true, firing: true));

    [Benchmark(Baseline = true)]
    public void PlayerUnarmed() => _run.Step(0.02f);

    [Benchmark]
    public void PlayerHoldingTheRifle() => _run.Step(0.02f);

    [Benchmark]
    public void PlayerFiringFullAuto() => _run.Step(0.02f);
}
