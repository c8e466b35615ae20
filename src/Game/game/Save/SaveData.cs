namespace Game;

/// <summary>The progress record and the key it is stored under.</summary>
public sealed class SaveData
{
    public const string SAVE_DATA_KEY = "SAVE_DATA_KEY";

    private readonly SaveDataModel _saveDataModel;

    public SaveData(SaveDataModel saveDataModel) => _saveDataModel = saveDataModel;

    public SaveDataModel SaveDataModel => _saveDataModel;

    /// <summary>The stored record, or a new default one, which is stored at once.</summary>
    public static SaveData Load()
    {
        if (SaveDataUtilities.TryLoad(SAVE_DATA_KEY, out var model)) return new SaveData(model);
        var saveData = new SaveData(new SaveDataModel());
        saveData.Save();
        return saveData;
    }

    public void Save() => SaveDataUtilities.Save(SAVE_DATA_KEY, _saveDataModel);

    public static void Delete() => SaveDataUtilities.Delete(SAVE_DATA_KEY);

    public void Log() => SaveDataModel.Log(_saveDataModel);
}
