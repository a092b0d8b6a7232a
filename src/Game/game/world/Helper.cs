#nullable enable
using TinyDiner.Engine;

namespace TinyDiner;

public static class Helper
{
    /// <summary>
    /// A new list with the elements of <paramref name="list"/> in uniformly random order; they
    /// are taken out of <paramref name="list"/>, which is empty afterwards.
    /// </summary>
    public static List<T> Shuffle<T>(List<T> list, GameRandom random)
    {
        var result = new List<T>(list.Count);
        while (list.Count > 0)
        {
            int i = random.Range(0, list.Count);
            result.Add(list[i]);
            list.RemoveAt(i);
        }
        return result;
    }

    public static List<T> Shuffle<T>(List<T> list) => Shuffle(list, (Runtime.Current ?? throw new InvalidOperationException("Shuffle without a running runtime: pass its random")).Random);
}
