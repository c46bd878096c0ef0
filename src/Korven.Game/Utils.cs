using KORVEN.Engine;

namespace KORVEN;

public static class Utils
{
    /// <summary>
    /// Maps the ever-growing virtual level index onto the level list: the list is played once from
    /// entry 0, then entries 1 to n - 1 repeat forever. Needs at least two levels once the first
    /// round is over.
    /// </summary>
    public static int VirtualLevelIndexToReal(int virtualLevelIndex, int realLevelsCount)
    {
        if (virtualLevelIndex < 0)
            throw new ArgumentOutOfRangeException(nameof(virtualLevelIndex), virtualLevelIndex, "A virtual level index counts from 0.");
        if (virtualLevelIndex < realLevelsCount) return virtualLevelIndex;
        if (realLevelsCount < 2)
            throw new ArgumentOutOfRangeException(nameof(realLevelsCount), realLevelsCount,
                $"A level list of {realLevelsCount} entries cannot map virtual level {virtualLevelIndex}; the list must hold at least 2 levels.");
        return (virtualLevelIndex - 1) % (realLevelsCount - 1) + 1;
    }

    /// <summary>The virtual index after <paramref name="virtualLevelIndex"/>; the last int stays where it is instead of wrapping.</summary>
    public static int NextVirtualLevelIndex(int virtualLevelIndex) =>
        virtualLevelIndex == int.MaxValue ? int.MaxValue : virtualLevelIndex + 1;

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA", the "#" optional; text it cannot parse gives (0, 0, 0, 0).</summary>
    public static Color HexStrToColor(string hexStr)
    {
        ArgumentNullException.ThrowIfNull(hexStr);
        if (!hexStr.StartsWith('#')) hexStr = "#" + hexStr;
        Color.TryParseHtml(hexStr, out var color);
        return color;
    }

    /// <summary>Consecutive chunks of <paramref name="chunkSize"/> elements; the last holds the remainder.</summary>
    public static List<List<T>> SplitIntoChunks<T>(IReadOnlyList<T> list, int chunkSize)
    {
        var chunks = new List<List<T>>(ChunkCount(list.Count, chunkSize));
        for (var i = 0; i < list.Count; i += chunkSize)
        {
            var size = Math.Min(chunkSize, list.Count - i);
            var chunk = new List<T>(size);
            for (var k = i; k < i + size; k++) chunk.Add(list[k]);
            chunks.Add(chunk);
        }
        return chunks;
    }

    /// <summary>How many chunks <see cref="SplitIntoChunks"/> makes of <paramref name="count"/> elements, for walking them in place.</summary>
    public static int ChunkCount(int count, int chunkSize)
    {
        if (chunkSize <= 0) throw new ArgumentException("chunkSize must be greater than 0.");
        return (count + chunkSize - 1) / chunkSize;
    }
}
