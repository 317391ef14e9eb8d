/*
 * Carries the pose solver's options as an immutable record and copies them over a MivoOpenCV's
 * public fields, replacing that class's own defaults (15000 iterations and an error of 100 there,
 * 5000 and 40 here).
 */
namespace Glowette.Ar;

/// <summary>Settings of the head-pose solver, given to it once when the AR view starts.</summary>
public sealed record SolverSettings
{
    public bool ResetRvecTvec { get; init; } = true;
    public int SolveIterationCount { get; init; } = 5000;
    /// <summary>
    /// Used by RANSAC runs only: a point is an inlier if its projection lands within 40
    /// render-target pixels.
    /// </summary>
    public float SolveReprojectionError { get; init; } = 40;
    public float SolveConfidence { get; init; } = 0.999f;
    public bool RunSolvePnpSecondTime { get; init; } = true;
    /// <summary>
    /// Lets the second run refine the first run's pose; a RANSAC first run passes false regardless.
    /// </summary>
    public bool UseExtrinsicGuess { get; init; } = true;
    public bool RansacOnFirstRun { get; init; }
    public bool RansacOnSecondRun { get; init; } = true;
    public SolveTypes SolveTypesFirstRun { get; init; } = SolveTypes.SOLVEPNP_UPNP;
    public SolveTypes SolveTypesSecondRun { get; init; } = SolveTypes.SOLVEPNP_ITERATIVE;
    public bool FocalLengthFromScreenSize { get; init; }
    public bool TransformBySelectedPointsCenter { get; init; }

    public void ApplyTo(MivoOpenCV solver)
    {
        solver.resetRvecTvec = ResetRvecTvec;
        solver.solveIterationCount = SolveIterationCount;
        solver.solveReprojectionError = SolveReprojectionError;
        solver.solveConfidence = SolveConfidence;
        solver.runSolvePNPSecondTime = RunSolvePnpSecondTime;
        solver.useExtrinsicGuess = UseExtrinsicGuess;
        solver.ransacOnFirstRun = RansacOnFirstRun;
        solver.ransacOnSecondRun = RansacOnSecondRun;
        solver.solveTypesFirstRun = SolveTypesFirstRun;
        solver.solveTypesSecondRun = SolveTypesSecondRun;
        // UpdateCamerasBasedOnImage reads this, not SolvePnP, so it takes effect at the next
        // camera update.
        solver.focalLengthFromScreenSize = FocalLengthFromScreenSize;
        solver.transformBySelectedPointsCenter = TransformBySelectedPointsCenter;
    }
}
