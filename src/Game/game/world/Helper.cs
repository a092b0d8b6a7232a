using TinyDiner.Engine;

namespace TinyDiner;

public static class Helper
{
    /// <summary>Uniform in-place shuffle (Fisher–Yates) with the game's random source.</summary>
    public static void Shuffle<T>(List<T> list, GameRandom random)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public static void Shuffle<T>(List<T> list) => Shuffle(list, Runtime.Current.Random);
}
