namespace Popbot.Gameplay.Tests.Autoplay;

using Popbot.Gameplay.Autoplay;

/// <summary>
/// The runner's line planner works a whole vector of columns at once; the line it finds must be
/// exactly the one of the plain loop over one column at a time, ties and the track's edges included.
/// </summary>
public sealed class LinePlanTests
{
    private const int ROWS = RunnerPilot.HORIZON;
    private const int SHIFT = RunnerPilot.MAX_SHIFT;
    private const float PER_COLUMN = 0.4f;
    private const int LANES = LinePlan.LANES;
    private static readonly int Columns = TrackScan.Columns;

    // One column at a time: each cell takes the cheapest reachable cell of the row before (the
    // leftmost of equals), the line ends in the cheapest cell of the last row (the leftmost of equals).
    private static int[] PlainLine(int start, float[][] cost, float[] reward)
    {
        var total = new float[ROWS, Columns];
        var from = new int[ROWS, Columns];
        for (int r = 0; r < ROWS; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                float here = cost[r][c] - reward[r * LANES + c];
                float best = float.PositiveInfinity;
                int bestFrom = 0;
                for (int d = -SHIFT; d <= SHIFT; d++)
                {
                    int p = c + d;
                    if (p < 0 || p >= Columns)
                        continue;
                    float before = r == 0 ? (Math.Abs(p - start) <= SHIFT ? 0f : float.PositiveInfinity) : total[r - 1, p];
                    float t = before + PER_COLUMN * Math.Abs(d);
                    if (t < best)
                    {
                        best = t;
                        bestFrom = d;
                    }
                }
                total[r, c] = best + here;
                from[r, c] = bestFrom;
            }
        }
        int end = 0;
        for (int c = 1; c < Columns; c++)
        {
            if (total[ROWS - 1, c] < total[ROWS - 1, end])
                end = c;
        }
        var line = new int[ROWS];
        for (int r = ROWS - 1; r >= 0; r--)
        {
            line[r] = end;
            if (r > 0)
                end += from[r, end];
        }
        return line;
    }

    // A track's worth of rows built the way the pilot builds them (a danger plus the pull to the
    // middle, or the pull alone in the air), from few distinct values so that ties are everywhere.
    // The lanes past the last column hold rubbish that must not reach the line.
    private static (float[][] Cost, float[] Reward) Grid(int seed)
    {
        var random = new Random(seed);
        float[] dangers = { 0f, 0f, 0f, 0f, RunnerPilot.EDGE, RunnerPilot.FALL };
        float[] rewards = { 14f, 28f, 8f, 12f, -20f, 3f, -1f };
        var cost = new float[ROWS][];
        var reward = new float[ROWS * LANES];
        for (int r = 0; r < ROWS; r++)
        {
            cost[r] = new float[LANES];
            bool air = random.Next(6) == 0;
            bool flat = random.Next(4) == 0;
            for (int c = 0; c < LANES; c++)
            {
                if (c >= Columns)
                {
                    // Far cheaper than any cell, or no number at all.
                    cost[r][c] = seed % 2 == 0 ? -1e6f : float.NaN;
                    reward[r * LANES + c] = seed % 3 == 0 ? 1e6f : 0f;
                    continue;
                }
                float pull = flat ? 0f : 0.05f * MathF.Abs(TrackScan.X(c));
                cost[r][c] = (air ? 0f : dangers[random.Next(dangers.Length)]) + pull;
                if (random.Next(8) == 0)
                    reward[r * LANES + c] = rewards[random.Next(rewards.Length)];
            }
        }
        return (cost, reward);
    }

    [Theory]
    [InlineData(1, 12)]
    [InlineData(2, 0)]
    [InlineData(3, 24)]
    [InlineData(4, 1)]
    [InlineData(5, 23)]
    [InlineData(6, 7)]
    [InlineData(7, 18)]
    public void The_line_is_the_plain_loops_line_for_any_track_and_start(int seed, int start)
    {
        // One planner for every grid: nothing of one plan may linger into the next.
        var plan = new LinePlan(ROWS, Columns, SHIFT, PER_COLUMN);
        var line = new int[ROWS];
        for (int round = 0; round < 40; round++)
        {
            var (cost, reward) = Grid(seed * 1000 + round);

            plan.Solve(start, cost, reward, line);

            Assert.Equal(PlainLine(start, cost, reward), line);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(24)]
    public void On_an_even_track_the_leftmost_of_the_equal_lines_is_kept(int start)
    {
        var plan = new LinePlan(ROWS, Columns, SHIFT, PER_COLUMN);
        var cost = Enumerable.Range(0, ROWS).Select(_ => new float[LANES]).ToArray();
        var line = new int[ROWS];

        plan.Solve(start, cost, new float[ROWS * LANES], line);

        Assert.Equal(PlainLine(start, cost, new float[ROWS * LANES]), line);
        // Every line that never moves costs nothing; the leftmost column within reach of the start wins.
        Assert.All(line, c => Assert.Equal(Math.Max(0, start - SHIFT), c));
    }
}
