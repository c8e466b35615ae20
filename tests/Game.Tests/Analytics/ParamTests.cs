/*
 * Checks what the constructors of Analytics.Param and Analytics.Event store. The Constructors
 * table feeds one theory that compares both the fields a constructor sets and those it must leave
 * empty. Two further facts cover the cut of long strings and events built with a null parameter
 * list.
 */
using Brindle.DadedOdizaz;
using Xunit;

namespace Game.Tests.AnalyticsAndAttribution;

public sealed class ParamTests
{
    /// <summary>
    /// Columns after the parameter are type, custom name, value type, then the integer, float and
    /// string values. A numeric parameter leaves the string null, while a null string argument is
    /// stored as "" and still counts as a String.
    /// </summary>
    public static TheoryData<Analytics.Param, Analytics.ParamType, string?, Analytics.ValueType, long, double, string?> Constructors => new()
    {
        { new Analytics.Param(Analytics.ParamType.Index, 7L), Analytics.ParamType.Index, null, Analytics.ValueType.Int, 7, 0, null },
        { new Analytics.Param(Analytics.ParamType.Index, 1.5), Analytics.ParamType.Index, null, Analytics.ValueType.Float, 0, 1.5, null },
        { new Analytics.Param(Analytics.ParamType.LevelName, "Level3"), Analytics.ParamType.LevelName, null, Analytics.ValueType.String, 0, 0, "Level3" },
        { new Analytics.Param("coins", -4L), Analytics.ParamType.Custom, "coins", Analytics.ValueType.Int, -4, 0, null },
        { new Analytics.Param("speed", 2.25), Analytics.ParamType.Custom, "speed", Analytics.ValueType.Float, 0, 2.25, null },
        { new Analytics.Param("mode", null), Analytics.ParamType.Custom, "mode", Analytics.ValueType.String, 0, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Constructors))]
    public void Each_constructor_sets_its_kind_and_value_and_clears_the_others(
        Analytics.Param p, Analytics.ParamType type, string? customName, Analytics.ValueType valueType, long intValue, double floatValue, string? stringValue)
    {
        Assert.Equal((type, customName, valueType), (p.Type, p.CustomName, p.ValueType));
        Assert.Equal((intValue, floatValue, stringValue), (p.IntValue, p.FloatValue, p.StringValue));
    }

    [Fact]
    public void Long_strings_are_cut_in_16_bit_text_units()
    {
        // 98 letters plus two units make 100; the cut keeps 99, so the stored text ends in the
        // first half of the emoji's surrogate pair.
        string text = new string('a', 98) + "😀"; // the emoji is two text units: the cut splits it
        var p = new Analytics.Param(Analytics.ParamType.LevelName, text);
        Assert.Equal(text[..99], p.StringValue);
    }

    [Fact]
    public void Events_keep_a_custom_name_only_when_custom_and_never_hold_a_null_parameter_list()
    {
        var custom = new Analytics.Event("shop_open", null);
        var typed = new Analytics.Event(Analytics.EventType.LevelEnd, null);

        Assert.Equal((Analytics.EventType.Custom, "shop_open"), (custom.Type, custom.CustomName));
        Assert.Equal((Analytics.EventType.LevelEnd, null), (typed.Type, typed.CustomName));
        // Assert.Empty fails on null as well as on a filled list, so null passed in must have
        // become an empty list.
        Assert.Empty(custom.Parameters);
        Assert.Empty(typed.Parameters);
    }
}
