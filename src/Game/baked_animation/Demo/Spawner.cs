/*
 * Turns the panel's settings into a crowd under one anchor. Start shows the initial count, hooks
 * up the slider and the button, and spawns the first crowd; after that the slider only changes the
 * stored count, and Respawn applies it together with the toggles on a click. The internal
 * references have to be set before Start runs.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Utilities;

namespace Demo;

/// <summary>
/// Fills the demo area with wandering characters: the slider sets how many (shown in the label), the
/// toggles whether they have physics and whether they touch each other, and the button respawns them.
/// </summary>
public sealed class Spawner : Behaviour
{
    public const string CharacterLayerName = "Character";

    internal Transform? _spawnAnchor;
    internal UISlider? _spawnNumSlider;
    internal UIText? _spawnNumText;
    internal UIToggle? _physicsToggle;
    internal UIToggle? _contactToggle;
    internal UIButton? _respawnButton;
    internal Character? _characterPrefab;
    internal int _initalSpawnNum = 100;
    internal Vector3 _spawnMinPosition = Vector3.Zero;
    internal Vector3 _spawnMaxPosition = Vector3.One;
    internal float _spawnMinScale = 0.8f;
    internal float _spawnMaxScale = 1f;
    private int _spawnNum;

    public int SpawnNum => _spawnNum;

    protected override void Start()
    {
        _spawnNum = _initalSpawnNum;
        // Set before the listener is added, so this assignment does not reach it and the label is
        // written separately below.
        _spawnNumSlider!.Value = _spawnNum;
        _spawnNumText!.Text = _spawnNum.ToString(CultureInfo.InvariantCulture);
        _spawnNumSlider.OnValueChanged.AddListener(value =>
        {
            // The slider gives fractions; rounding down turns 249.7 into 249.
            _spawnNum = (int)MathF.Floor(value);
            _spawnNumText.Text = _spawnNum.ToString(CultureInfo.InvariantCulture);
        });
        // The lambda reads the count and the toggles at the moment of the click, not their values
        // from Start.
        _respawnButton!.OnClick.AddListener(() => Respawn(_spawnNum, _physicsToggle!.IsOn, _contactToggle!.IsOn));
        Respawn(_spawnNum, _physicsToggle!.IsOn, _contactToggle!.IsOn);
    }

    private void Respawn(int spawnNum, bool enabledPhysics, bool enabledContact)
    {
        var anchor = _spawnAnchor!;
        // Clears the anchor before the loop parents new characters to it. A count of 0 just leaves
        // the area without a new crowd.
        GameObjectUtilities.DestroyChildren(anchor.GameObject, immediate: false);
        for (int i = 0; i < spawnNum; i++)
        {
            var character = Instantiate(_characterPrefab!);
            character.Initialize(enabledPhysics);
            float x = GameRandom.Range(_spawnMinPosition.X, _spawnMaxPosition.X);
            float y = GameRandom.Range(_spawnMinPosition.Y, _spawnMaxPosition.Y);
            float z = GameRandom.Range(_spawnMinPosition.Z, _spawnMaxPosition.Z);
            // One factor for all three axes varies the size but keeps the proportions.
            float s = GameRandom.Range(_spawnMinScale, _spawnMaxScale);
            var t = character.Transform;
            t.SetParent(anchor, worldPositionStays: true);
            t.Position = new Vector3(x, y, z);
            t.LocalScale = new Vector3(s, s, s);
        }
        int layer = Layers.NameToLayer(CharacterLayerName);
        // The flag means ignore, hence the negation. Only the layer's pair with itself is
        // switched, so contacts with other layers stay as they are.
        Physics.IgnoreLayerCollision(layer, layer, !enabledContact);
    }
}
