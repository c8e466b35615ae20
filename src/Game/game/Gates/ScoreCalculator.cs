using Engine;
using static Game.Constants;

namespace Game;

/// <summary>The gates' arithmetic, in wrapping 32-bit integers; the ball decides what a result means.</summary>
public static class ScoreCalculator
{
    public static int Calc(int currentScore, CalculateType calculateType, int calculateNumber)
    {
        unchecked
        {
            switch (calculateType)
            {
                case CalculateType.Add: return currentScore + calculateNumber;
                case CalculateType.Subtract: return currentScore - calculateNumber;
                case CalculateType.Multiply: return currentScore * calculateNumber;
                case CalculateType.Divide:
                    if (calculateNumber == 0) return 0;
                    // int.MinValue / -1 overflows the hardware division; negation wraps to the same value instead.
                    if (calculateNumber == -1) return -currentScore;
                    return currentScore / calculateNumber;
                default:
                    Log.Warning($"invalid calculate type: {(int)calculateType}");
                    return currentScore;
            }
        }
    }
}
