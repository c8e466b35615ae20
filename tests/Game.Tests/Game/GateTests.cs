/*
 * Plays small straight levels and checks gate pairs through what the player would see and score:
 * label text, materials, and the effect of passing. Levels come from the test world's builder and
 * are loaded on the first stepped frame, so tests step once before looking up a pair by its
 * position in the level. The passing tests steer or size the ball, step until it has gone through,
 * and then read the score together with the gate manager's log lines.
 */
using Engine;
using Xunit;
using static Game.Constants;

namespace Game.Tests.Game;

/// <summary>Gate pairs in real level templates: what they show, and that a pair applies one gate once.</summary>
public sealed class GateTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Pairs are found in hierarchy order, which the tests rely on matching the order in which the
    /// pairs were given to the level builder.
    /// </summary>
    private GateManager Pair(int index) => _w.Level.GetComponentsInChildren<GateManager>()[index];

    /// <summary>
    /// The operation's sign is put before the number as it is, so adding -3 reads "+-3". The value
    /// 9 names no operation and gets no sign.
    /// </summary>
    [Theory]
    [InlineData(CalculateType.Add, 10, "+10")]
    [InlineData(CalculateType.Subtract, 5, "-5")]
    [InlineData(CalculateType.Multiply, 2, "x2")]
    [InlineData(CalculateType.Divide, 2, "/2")]
    [InlineData(CalculateType.Add, -3, "+-3")]
    [InlineData((CalculateType)9, 4, "4")]
    public void Gate_shows_its_sign_and_the_materials_of_its_operation(CalculateType type, int number, string text)
    {
        _w.Play(TestWorld.Straight("Signs", ("+1", "+1")));
        var template = Resources.Load<GameObject>("Levels/Signs")!.GetComponentInChildren<Gate>()!;
        // The registered template is changed before the first frame copies it into the world, so
        // the loaded gate already carries the new operation. The first gate in the template is the
        // left one of the first pair.
        template.Configure(type, number);
        _w.Frames(1);

        var gate = Pair(0).LeftGate!;
        Assert.Equal(text, gate.GetComponentInChildren<TextLabel>()!.Text);
        var preset = RunnerContent.Look.GatePresets.GetGatePreset(type);
        var renderers = gate.GetComponentsInChildren<MeshRenderer>();
        // Each named operation has a preset, as the next test checks, so only the undefined value
        // 9 can leave here with just its text checked.
        if (preset is null) return;
        Assert.Same(preset.InnerMaterial, renderers.Single(r => r.Name == "Panel").SharedMaterial);
        Assert.All(renderers.Where(r => r.Name != "Panel"), r => Assert.Same(preset.SideMaterial, r.SharedMaterial));
    }

    [Fact]
    public void Every_operation_has_its_own_preset_and_gates_of_one_operation_share_it()
    {
        _w.Play(TestWorld.Straight("Shared", ("+1", "+2"), ("x2", "-1")));
        _w.Frames(1);
        var presets = RunnerContent.Look.GatePresets;
        Assert.All(Enum.GetValues<CalculateType>(), t => Assert.Equal(t, presets.GetGatePreset(t)!.CalculateType));
        // The renderers must share one material object, not equal copies.
        Assert.Same(Pair(0).LeftGate!.GetComponentInChildren<MeshRenderer>()!.SharedMaterial,
            Pair(0).RightGate!.GetComponentInChildren<MeshRenderer>()!.SharedMaterial);
        Assert.NotSame(Pair(1).LeftGate!.GetComponentInChildren<MeshRenderer>()!.SharedMaterial,
            Pair(1).RightGate!.GetComponentInChildren<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void Ball_touching_both_gates_in_one_step_is_changed_by_the_first_only()
    {
        // A ball this big in the middle of the track reaches both gates in the same step (once the divider,
        // which would deflect it to one side, is taken away).
        _w.Play(TestWorld.Straight("Both", 400, 0f, ("+10", "x2")));
        _w.Frames(1);
        EngineObject.DestroyImmediate(_w.Level.GetComponentInChildren<GateDivider>()!);
        Assert.True(_w.StepUntil(() => Pair(0).IsThrough, 5f));
        _w.Frames(1);

        // Both gates report a check, but only one is applied. Swapping the prefix of the applied
        // line must give the first check, which ties the applied gate to the one touched first.
        var checks = Log.Messages().Where(l => l.StartsWith("[GateManager.OnThroughGate] check through gate...: ")).ToList();
        var applied = Assert.Single(Log.Messages(), l => l.StartsWith("[GateManager.OnThroughGate] on through gate: "));
        Assert.Equal(2, checks.Count);
        Assert.Equal(applied.Replace("on through gate: ", "check through gate...: "), checks[0]);
        // Which gate is touched first is left open: 400 + 10 = 410 or 400 * 2 = 800. Applying both
        // would give 820 or 810.
        Assert.Contains(_w.Player.CurrentScore, new[] { 410, 800 });
    }

    [Fact]
    public void Pair_without_its_right_gate_can_only_be_passed_on_the_left()
    {
        // A press in the middle followed by a move to the right, with no release, so the ball is
        // steered and then held on the right half.
        var script = new ScriptedInput([
            new ScriptedInput.Event(5, ScriptedInput.Action.Down, new(0.5f, 0.3f)),
            new ScriptedInput.Event(6, ScriptedInput.Action.Move, new(0.6f, 0.3f)),
        ]);
        _w.World.Input.Source = script;
        _w.Play(TestWorld.Straight("Lone", ("-9", null), ("+4", null)));
        _w.Frames(1);
        // A missing side still exists as an object, only inactive, so RightGate is not null here.
        Assert.False(Pair(0).RightGate!.GameObject.ActiveSelf);
        Assert.True(Pair(0).LeftGate!.GameObject.ActiveSelf);

        // Steered to the right half, the ball passes both pairs on their missing side.
        Assert.True(_w.StepUntil(() => _w.Player.Body!.Transform.Position.Z > 70f, 10f));
        // The score keeps its starting 1. Touching the first pair's left gate would have
        // subtracted 9, and the second's would have added 4.
        Assert.Equal(1, _w.Player.CurrentScore);
        Assert.DoesNotContain(Log.Messages(), l => l.StartsWith("[GateManager"));
    }
}
