/*
 * Walks two object graphs side by side and fails at the first difference, naming it by a path such
 * as level.LevelElements[3].BlockType. The one method calls itself for list items and public
 * instance properties, extending the path as it goes, and stops at nulls, strings and value types,
 * which it compares with Equals. Fields and non-public properties are not looked at.
 */
using System.Collections;
using System.Reflection;

namespace Skedra.Game.Tests.Board;

/// <summary>Compares two object graphs property by property, independently of any writer or reader.</summary>
internal static class DeepAssert
{
    public static void Equal(object? expected, object? actual, string path = "level")
    {
        if (expected is null || actual is null)
        {
            Assert.True(expected is null && actual is null, $"{path}: one side is null");
            return;
        }

        Assert.True(expected.GetType() == actual.GetType(), $"{path}: {expected.GetType()} vs {actual.GetType()}");
        var type = expected.GetType();
        if (type.IsPrimitive || type.IsEnum || expected is string || type.IsValueType)
        {
            Assert.True(Equals(expected, actual), $"{path}: expected {expected}, found {actual}");
            return;
        }

        // Lists must be caught before the property walk, which would compare Count and Capacity
        // but skip the indexer and so miss the items.
        if (expected is IList expectedList)
        {
            var actualList = (IList)actual;
            Assert.True(expectedList.Count == actualList.Count, $"{path}: {expectedList.Count} items vs {actualList.Count}");
            for (int i = 0; i < expectedList.Count; i++)
            {
                Equal(expectedList[i], actualList[i], $"{path}[{i}]");
            }

            return;
        }

        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetIndexParameters().Length == 0)
            {
                Equal(property.GetValue(expected), property.GetValue(actual), $"{path}.{property.Name}");
            }
        }
    }
}
