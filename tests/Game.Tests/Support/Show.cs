using System.Collections;
using System.Globalization;

namespace Game.Tests.Support;

/// <summary>Writes helper results as short invariant text so that tables of cases can state them plainly: lists as "a,b,c", null as "null".</summary>
public static class Show
{
    public static string Value(object? value) => value switch
    {
        null => "null",
        string s => s,
        IEnumerable items => string.Join(",", items.Cast<object?>().Select(Value)),
        _ => string.Format(CultureInfo.InvariantCulture, "{0}", value),
    };

    /// <summary>One row of a table of cases: runs the operation and compares its shown result.</summary>
    public static void AssertCase(string operation, Func<object?> run, string expected)
    {
        var actual = Value(run());
        Xunit.Assert.True(expected == actual, $"{operation}: expected \"{expected}\", got \"{actual}\"");
    }
}
