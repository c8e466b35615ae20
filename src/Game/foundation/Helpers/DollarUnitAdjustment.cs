namespace Utilities;

public static class DollarUnitAdjustment
{
    private static readonly string[] _unitNames = { "", "K", "M", "B", "T" };

    /// <summary>
    /// The value in thousands, millions, ... up to "T", floored to <paramref name="decimalPoints"/> decimals
    /// and written in the current culture: 1500 with 1 decimal gives "1.5K".
    /// </summary>
    public static string ConvertToLabelWithUnit(float currentValue, int decimalPoints)
    {
        int unit = 0;
        while (currentValue >= 1000f && unit < _unitNames.Length - 1)
        {
            currentValue /= 1000f;
            unit++;
        }
        return MathUtilities.AdjustDecimalPoint(currentValue, decimalPoints).ToString() + _unitNames[unit];
    }
}
