/*
 * Holds the player's progress as plain mutable fields, which SaveDataUtilities turns into JSON and
 * back, and can write them to the log between two rules.
 */
namespace Game;

/// <summary>The stored progress record; its public fields are the JSON members, in this order.</summary>
public sealed class SaveDataModel
{
    /// <summary>
    /// These initial values are the state of a new game: SaveData.Load stores a fresh instance when
    /// it finds no valid record, so changing one changes where new players start.
    /// </summary>
    public int LevelIndex = 0;
    public int MoneyBalance = 0;
    public int SizeUpLumpCurrentLevel = 1;
    public int GainAbsorptionRateCurrentLevel = 1;
    public int IncreaseIncomeCurrentLevel = 1;

    private const string Rule = "========================================";

    public static void Log(SaveDataModel saveDataModel)
    {
        Engine.Log.Info(Rule);
        Line(nameof(LevelIndex), saveDataModel.LevelIndex);
        Line(nameof(MoneyBalance), saveDataModel.MoneyBalance);
        Line(nameof(SizeUpLumpCurrentLevel), saveDataModel.SizeUpLumpCurrentLevel);
        Line(nameof(GainAbsorptionRateCurrentLevel), saveDataModel.GainAbsorptionRateCurrentLevel);
        Line(nameof(IncreaseIncomeCurrentLevel), saveDataModel.IncreaseIncomeCurrentLevel);
        Engine.Log.Info(Rule);
    }

    private static void Line(string name, int value) => Engine.Log.Info($"[SaveDataModel] {name}: {value}");
}
