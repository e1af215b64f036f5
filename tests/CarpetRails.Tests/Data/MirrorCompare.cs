/*
 * Walks two object graphs in step and reports where they first part, as a path such as
 * root.calmSceneDatas[0].imagePath with both values. Difference calls itself for list entries and
 * fields, and the first non-null answer is passed straight up. The graphs must be trees, because
 * visited objects are not remembered and a cycle would recurse without end.
 */
using System.Collections;
using System.Reflection;

namespace CarpetRails.Tests.Data;

/// <summary>Field-by-field comparison of two record trees; lists by count, capacity and entries.</summary>
public static class MirrorCompare
{
    /// <summary>Null when equal, else the path of the first difference and both values.</summary>
    public static string Difference(object expected, object actual, string path = "root")
    {
        if (expected == null || actual == null)
        {
            return expected == null && actual == null ? null : $"{path}: {Show(expected)} vs {Show(actual)}";
        }
        Type type = expected.GetType();
        // Run-time types must match exactly, which also makes the casts of actual below valid.
        if (type != actual.GetType())
        {
            return $"{path}: type {type.Name} vs {actual.GetType().Name}";
        }
        switch (expected)
        {
            case string s:
                return s == (string)actual ? null : $"{path}: \"{s}\" vs \"{actual}\"";
            case float f:
                // Compares bits, so 0 and -0 differ while two NaN values with the same bits are
                // equal; == would say the opposite in both cases.
                return BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits((float)actual) ? null : $"{path}: {f} vs {actual}";
            case DateTime d:
                var other = (DateTime)actual;
                // DateTime equality ignores Kind, so it is compared separately.
                return d.Ticks == other.Ticks && d.Kind == other.Kind ? null : $"{path}: {d:o} {d.Kind} vs {other:o} {other.Kind}";
            case IList list:
                var otherList = (IList)actual;
                // IList has no Capacity, so it is read by reflection from the list's own type.
                // Three entries in room for 4 and three in room for 8 count as different.
                int capacity = (int)type.GetProperty("Capacity").GetValue(expected);
                int otherCapacity = (int)type.GetProperty("Capacity").GetValue(actual);
                if (list.Count != otherList.Count || capacity != otherCapacity)
                {
                    return $"{path}: {list.Count} entries of {capacity} vs {otherList.Count} of {otherCapacity}";
                }
                for (int i = 0; i < list.Count; i++)
                {
                    string d = Difference(list[i], otherList[i], $"{path}[{i}]");
                    if (d != null)
                    {
                        return d;
                    }
                }
                return null;
        }
        if (type.IsPrimitive || type.IsEnum)
        {
            return expected.Equals(actual) ? null : $"{path}: {expected} vs {actual}";
        }
        // Goes up the base types one at a time, because GetFields on a derived type leaves out the
        // private fields of its bases.
        for (Type t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                string d = Difference(field.GetValue(expected), field.GetValue(actual), $"{path}.{field.Name}");
                if (d != null)
                {
                    return d;
                }
            }
        }
        return null;
    }

    private static string Show(object value) => value == null ? "null" : value.ToString();
}
