/*
 * Holds one event parameter as a key plus a value tagged with its type. The public constructors
 * pick the value type from the argument and fill only the matching value field. AdjustWrapper
 * later reads Type for the key and ValueType for the field to print.
 */
namespace Brindle.DadedOdizaz;

public sealed partial class Analytics
{
    /// <summary>A typed event parameter: a predefined kind or a custom name, with one value of one type.</summary>
    public struct Param
    {
        /// <summary>Longer string values are cut to this many 16-bit text units.</summary>
        public const int MaxStringLength = 99;

        public ParamType Type { get; set; }
        public ValueType ValueType { get; set; }
        public string? CustomName { get; set; }
        public long IntValue { get; set; }
        public double FloatValue { get; set; }
        public string? StringValue { get; set; }

        public Param(ParamType type, long value) : this(type, null, ValueType.Int) => IntValue = value;

        public Param(ParamType type, double value) : this(type, null, ValueType.Float) => FloatValue = value;

        /// <summary>
        /// Passing ParamType.Custom here leaves CustomName null, and AdjustWrapper then skips the
        /// parameter for want of a key.
        /// </summary>
        public Param(ParamType type, string? value) : this(type, null, ValueType.String) => StringValue = Normalize(value);

        /// <summary>
        /// An int argument binds here rather than to the double overload, so a level index of 3 is
        /// sent as "3" without decimals.
        /// </summary>
        public Param(string? customName, long value) : this(ParamType.Custom, customName, ValueType.Int) => IntValue = value;

        public Param(string? customName, double value) : this(ParamType.Custom, customName, ValueType.Float) => FloatValue = value;

        public Param(string? customName, string? value) : this(ParamType.Custom, customName, ValueType.String) => StringValue = Normalize(value);

        private Param(ParamType type, string? customName, ValueType valueType)
        {
            Type = type;
            CustomName = customName;
            ValueType = valueType;
            IntValue = 0;
            FloatValue = 0;
            StringValue = null;
        }

        /// <summary>
        /// Null becomes an empty string, and 120 units become the first 99; at exactly 99 the slice
        /// is the whole text.
        /// </summary>
        private static string Normalize(string? value)
        {
            if (value is null) return "";
            return value.Length >= MaxStringLength ? value[..MaxStringLength] : value;
        }
    }
}
