namespace Engine;

/// <summary>Finds the key segment around a time by binary search (no allocation).</summary>
internal static class KeySearch
{
    /// <summary>
    /// Index of the key at or before <paramref name="time"/> (-1 for no keys); <paramref name="t"/> is the
    /// fraction towards the next key, 0 when the time is held at an end.
    /// </summary>
    public static int Segment(List<float> times, float time, out float t)
    {
        t = 0f;
        int n = times.Count;
        if (n == 0) return -1;
        if (time <= times[0]) return 0;
        if (time >= times[n - 1]) return n - 1;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        t = (time - times[lo]) / (times[hi] - times[lo]);
        return lo;
    }
}
