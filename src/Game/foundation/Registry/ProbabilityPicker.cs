using Engine;

namespace Utilities;

/// <summary>Picks an item by percentage weights, walking the list in order.</summary>
public sealed class ProbabilityPicker<T>
{
    public struct ProbabilityPair
    {
        public T Data;

        /// <summary>Chance in percent.</summary>
        public float Percentage;

        public ProbabilityPair(T data, float percentage)
        {
            Data = data;
            Percentage = percentage;
        }
    }

    private const int DrawSteps = 1 << 24;

    private readonly List<ProbabilityPair> _probabilityList;

    public ProbabilityPicker(List<ProbabilityPair> probabilityList) => _probabilityList = probabilityList;

    // The draw excludes 100 itself: with an inclusive upper end, a list whose percentages add up to exactly
    // 100 would now and then find no item.
    public T? Sample() => Pick(GameRandom.Range(0, DrawSteps) * (100f / DrawSteps));

    /// <summary>The item whose running percentage sum is the first to exceed <paramref name="r"/> (0 to 100).</summary>
    internal T? Pick(float r)
    {
        float sum = 0f;
        foreach (var pair in _probabilityList)
        {
            sum += pair.Percentage;
            if (r < sum) return pair.Data;
        }
        Log.Warning("[ProbabilityPicker] invalid probabilites");
        return default;
    }
}
