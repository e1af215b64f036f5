namespace CarpetRails.Levels;

/// <summary>The names of an item kind's values, for filling a drop-down.</summary>
public static class GenericTypeToList
{
    /// <summary>The names of all values of <typeparamref name="T"/>, in ascending order of value.</summary>
    public static List<string> Set<T>() where T : struct, Enum => Values<T>().Select(v => v.ToString()).ToList();

    /// <summary>All values of <typeparamref name="T"/>, in ascending order of value (the order of <see cref="Set{T}"/>).</summary>
    public static List<T> Values<T>() where T : struct, Enum => Enum.GetValues<T>().OrderBy(v => Convert.ToInt64(v)).ToList();
}
