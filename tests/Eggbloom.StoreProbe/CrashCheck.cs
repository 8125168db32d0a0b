using Eggbloom.Platform;

namespace Eggbloom.StoreProbe;

/// <summary>
/// The crash writer's pattern and its check. Write number w sets key "K" + (w mod
/// <see cref="Keys"/>) to w, so the state after the first p writes is known for every p: each key
/// holds the largest w up to p that falls on it. A file that holds that state for some p, with p at
/// least the last acknowledged write, lost nothing and is an unbroken prefix of the writes.
/// </summary>
internal static class CrashCheck
{
    public const int Keys = 500;
    public const int WritesPerFrame = 4;
    public const double StallMilliseconds = 5.0;

    public static string KeyOf(long write) => PrefKeys.Indexed("K", (int)(write % Keys));

    /// <summary>The prefix the store holds (the largest write it has), or -1 when it is no prefix at all.</summary>
    public static long PrefixHeld(IPreferences store, out string? mismatch)
    {
        long held = 0;
        for (var j = 0; j < Keys; j++)
        {
            held = Math.Max(held, store.GetInt(PrefKeys.Indexed("K", j)));
        }

        for (var j = 0; j < Keys; j++)
        {
            // The largest w <= held with w mod Keys == j, if any (w counts from 1).
            var expected = held - ((held - j) % Keys + Keys) % Keys;
            if (expected < 1)
            {
                expected = 0;
            }

            var actual = store.GetInt(PrefKeys.Indexed("K", j));
            if (actual != expected)
            {
                mismatch = $"K{j} is {actual}, the first {held} writes give {expected}";
                return -1;
            }
        }

        mismatch = null;
        return held;
    }
}
