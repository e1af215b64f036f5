namespace CarpetRails.Scenery;

public static class MethodExtensions
{
    /// <summary>Exchanges two entries in place and hands the same list back, so reorders can be chained.</summary>
    public static IList<T> Swap<T>(this IList<T> list, int indexA, int indexB)
    {
        (list[indexA], list[indexB]) = (list[indexB], list[indexA]);
        return list;
    }
}
