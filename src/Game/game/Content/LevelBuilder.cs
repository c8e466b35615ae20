using System.Numerics;
using Engine;
using MeshVoxelization;
using Utilities;
using static Game.Constants;

namespace Game;

/// <summary>
/// Builds a level template from a level file: the track and its kerbs, the ball, the gate pairs,
/// the finish line with its goal volume, a restart volume under everything, and whatever the level's
/// placements add for its crowds and enemies. The track's top is at y = 0.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Track after the finish line, so the ball keeps rolling while the result shows.</summary>
    public const float RunoutLength = 45f;

    /// <summary>Top of the restart volume under the level.</summary>
    public const float RestartTop = -8f;

    /// <summary>Height of a rail's collider: far above its visible kerb, so that even a big ball pressed against it never climbs over.</summary>
    private const float RailWallHeight = 4f;

    private const float RailWidth = TrackLayout.RailWidth;

    // Thick, outward from the rail's inner face, so nothing pressed against it passes through in a step.
    private const float RailWallThickness = 2f;
    private const float RailHeight = 0.35f;

    private const float BallStartOffset = 4f;

    // A drag across the whole screen moves the ball about 17 units: with the camera following a little
    // over half of the ball's side movement, the ball lands about where the finger is.
    private const float SideSpeed = 850f;
    private const float GateHeight = 3f;

    public static GameObject Build(string name, LevelFile file, RunnerLook look, LevelPlacements placements)
    {
        var root = GameObject.CreateTemplate(name);
        var level = root.AddComponent<Level>();
        var layout = root.AddComponent<TrackLayout>();
        var physicsRoot = GameObject.CreateChild("PhysicsRoot", root.Transform).AddComponent<PhysicsRoot>();

        var pieces = file.Track.Select(s => new TrackLayout.Piece(s.From, s.To, s.X, s.Width, s.Edge == LevelFile.OpenEdge)).ToList();
        var last = pieces[^1];
        pieces.Add(last with { From = last.To, To = last.To + RunoutLength });
        var colors = LevelColors.Of(file.Look);
        layout.Configure(pieces, file.Goal, new LevelSurroundings(colors.Sea, colors.SkyTop, colors.SkyHorizon));

        BuildTrack(root.Transform, pieces, look, colors);
        Scenery.Build(root.Transform, pieces, file.Look.Scenery, look);
        var player = BuildPlayer(root.Transform, file, layout, look);
        level.Configure(player, physicsRoot);

        var gates = GameObject.CreateChild("Gates", root.Transform).Transform;
        for (int i = 0; i < file.Gates.Count; i++) BuildGatePair(gates, i, file.Gates[i], layout.PieceAt(file.Gates[i].Z), look, player);

        var cannons = BuildGoal(root.Transform, layout.PieceAt(file.Goal), file.Goal, look);
        AddMoments(player, cannons, look);
        float start = pieces[0].From, end = pieces[^1].To;
        // Under the whole level and far around it, its top a little below the sea: a ball that leaves the
        // track is seen to drop and splash into the sea before the level reloads, under a second and a half later.
        AddVolume(root.Transform, "Restart", TriggerBounds.TriggerType.Restart,
            new Vector3(0f, RestartTop - 5f, (start + end) * 0.5f), new Vector3(400f, 10f, end - start + 400f));

        foreach (var crowd in file.Crowds) placements.Crowd?.Invoke(root.Transform, crowd);
        foreach (var enemy in file.Enemies) placements.Enemy?.Invoke(root.Transform, enemy);
        return root;
    }

    private static void BuildTrack(Transform root, List<TrackLayout.Piece> pieces, RunnerLook look, LevelColors colors)
    {
        var track = GameObject.CreateChild("Track", root).Transform;
        var floor = look.SolidOf(colors.Track);
        var rail = look.SolidOf(colors.Rail);
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            float length = p.To - p.From, z = (p.From + p.To) * 0.5f;
            var piece = look.AddBox("Piece " + i, track, new Vector3(p.X, -0.5f, z), new Vector3(p.Width, 1f, length), floor);
            piece.GameObject.AddComponent<BoxCollider>();
            foreach (float side in new[] { -1f, 1f })
            {
                float edgeX = p.X + side * (p.Width * 0.5f - RailWidth * 0.5f);
                if (p.OpenEdge)
                {
                    HazardKerb(track, look, new Vector3(edgeX, 0.03f, z), length, RailWidth);
                    continue;
                }
                var kerb = look.AddBox("Rail", track, new Vector3(edgeX, RailHeight * 0.5f, z), new Vector3(RailWidth, RailHeight, length), rail);
                kerb.ShadowCasting = ShadowCastingMode.Off;
                var wall = GameObject.CreateChild("Rail Wall", track);
                float innerX = p.X + side * (p.Width * 0.5f - RailWidth);
                wall.Transform.LocalPosition = new Vector3(innerX + side * RailWallThickness * 0.5f, RailWallHeight * 0.5f, z);
                wall.AddComponent<BoxCollider>().Size = new Vector3(RailWallThickness, RailWallHeight, length);
            }
            if (i + 1 < pieces.Count) MarkExposedEnd(track, look, p, pieces[i + 1]);
        }
    }

    /// <summary>Where a piece ends wider than the next one begins, the overhang is a drop: stripe its front edge.</summary>
    private static void MarkExposedEnd(Transform track, RunnerLook look, TrackLayout.Piece piece, TrackLayout.Piece next)
    {
        foreach (var (from, to) in new[] { (piece.Left, MathF.Min(piece.Right, next.Left)), (MathF.Max(piece.Left, next.Right), piece.Right) })
        {
            if (to - from < 0.2f) continue;
            var kerb = HazardKerb(track, look, new Vector3((from + to) * 0.5f, 0.03f, piece.To - RailWidth * 0.5f), to - from, RailWidth);
            kerb.Transform.LocalRotation = MathEx.Euler(0f, 90f, 0f);
        }
    }

    /// <summary>A flat red and white kerb along z (rotate it to run across), lying on the track.</summary>
    private static MeshRenderer HazardKerb(Transform parent, RunnerLook look, Vector3 center, float length, float width)
    {
        int stripes = Math.Max(1, (int)MathF.Round(length / RunnerLook.StripeLength));
        var kerb = look.AddMesh("Hazard Edge", parent, look.HazardStripes(stripes), center,
            new Vector3(width, 0.08f, length / (stripes * RunnerLook.StripeLength)), look.Hazard);
        kerb.ShadowCasting = ShadowCastingMode.Off;
        return kerb;
    }

    private static Player BuildPlayer(Transform root, LevelFile file, TrackLayout track, RunnerLook look)
    {
        var first = track.Pieces[0];
        var playerObject = GameObject.CreateChild("Player", root);
        var player = playerObject.AddComponent<Player>();

        var ball = GameObject.CreateChild("Ball", playerObject.Transform);
        ball.Transform.LocalPosition = new Vector3(first.X, 0.5f, first.From + BallStartOffset);
        // The mesh is a child of the body, so the ball's moments can squash and hide it without touching the body's size.
        look.AddMesh("Ball Mesh", ball.Transform, look.Sphere, Vector3.Zero, Vector3.One, look.Ball);
        var body = ball.AddComponent<Rigidbody>();
        body.Mass = 1f;
        ball.AddComponent<SphereCollider>().Radius = 0.5f;

        var bounds = GameObject.CreateChild("Bounds", ball.Transform);
        bounds.Tag = Player.TAG_NAME;
        var trigger = bounds.AddComponent<SphereCollider>();
        trigger.Radius = 0.5f;
        trigger.IsTrigger = true;
        var relay = bounds.AddComponent<CollisionEventHandlersBroadcast>();

        var glowObject = GameObject.CreateChild("Glow", ball.Transform);
        var glow = glowObject.AddComponent<ParticleEffect>();
        glow.PlayOnAwake = false;
        glow.Duration = 0.5f;
        glow.BurstCount = 36;
        glow.MaxParticles = 48;
        glow.StartLifetime = new FloatRange(0.4f, 0.7f);
        glow.StartSpeed = new FloatRange(3f, 5.5f);
        glow.StartSize = new FloatRange(0.18f, 0.32f);
        glow.ShapeRadius = 0.55f;
        glow.GravityModifier = -0.2f;
        glow.StartColor = new Color(1f, 0.82f, 0.1f);
        glow.EndColor = new Color(1f, 0.35f, 0.55f, 0.2f);
        glow.EndSizeMultiplier = 0.25f;
        var glowController = glowObject.AddComponent<ParticleController>();

        var textObject = GameObject.CreateChild("ScoreText", playerObject.Transform);
        textObject.Transform.LocalPosition = new Vector3(0f, 1.15f, 0f);
        var text = textObject.AddComponent<TextLabel>();
        text.FontSize = 0.9f;
        text.OutlineWidth = 0.09f;
        // The number must read as the ball passes gate frames, signs and enemies.
        text.OnTop = true;

        player.Configure(new PlayerSettings
        {
            Body = body,
            ScoreText = text,
            ContactRelay = relay,
            Glow = glowController,
            ExpansionCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(0.6f, 1.12f), new Keyframe(1f, 1f)),
            ShrinkCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
            Track = track,
            VoxelPartsTagName = EnemyContent.PartsTagName,
            JointTagName = EnemyContent.JointTagName,
        });
        player.Configure(new PlayerTuning
        {
            ForwardSpeed = file.ForwardSpeed,
            SideSpeed = SideSpeed,
            SideChaseDeltaMultiplier = 0.3f,
            InitialScore = file.InitialScore,
            ExpansionScaleDuration = 0.35f,
            ShrinkScaleDuration = 0.3f,
            ScaleStepScoreDiv = 25f,
            ScaleStepPow = 0.5f,
            ScoreTextScaleMultiplier = 0.55f,
        });
        return player;
    }

    private static void BuildGatePair(Transform parent, int index, LevelFile.GatePair pair, TrackLayout.Piece piece, RunnerLook look, Player player)
    {
        var managerObject = GameObject.CreateChild("GatePair " + index, parent);
        managerObject.Transform.LocalPosition = new Vector3(piece.X, 0f, pair.Z);
        var manager = managerObject.AddComponent<GateManager>();
        float width = piece.Width * 0.5f;
        var left = BuildGate(managerObject.Transform, "LeftGate", pair.Left, -width * 0.5f, width, look);
        var right = BuildGate(managerObject.Transform, "RightGate", pair.Right, width * 0.5f, width, look);
        manager.Configure(left, right, pair.Left is not null, pair.Right is not null);
        managerObject.AddComponent<GateDivider>().Configure(manager, player);
    }

    private static Gate BuildGate(Transform parent, string name, string? sign, float x, float width, RunnerLook look)
    {
        var go = GameObject.CreateChild(name, parent);
        go.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        var collider = go.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Center = new Vector3(0f, GateHeight * 0.5f, 0f);
        collider.Size = new Vector3(width - 0.2f, GateHeight, 0.6f);
        var relay = go.AddComponent<CollisionEventHandlersBroadcast>();
        var gate = go.AddComponent<Gate>();

        // A missing gate still gets a valid operation: its object is simply switched off by the pair.
        var type = CalculateType.Add;
        int number = 0;
        if (sign is not null) LevelFileReader.TryParseGate(sign, out type, out number);
        gate.Configure(type, number);

        float inner = width - 0.5f;
        var panel = look.AddBox("Panel", go.Transform, new Vector3(0f, GateHeight * 0.5f, 0f), new Vector3(inner, GateHeight - 0.2f, 0.08f), look.Track);
        panel.ShadowCasting = ShadowCastingMode.Off;
        var sides = new List<MeshRenderer>();
        foreach (float side in new[] { -1f, 1f })
            sides.Add(look.AddMesh("Post", go.Transform, look.Cylinder, new Vector3(side * (width * 0.5f - 0.2f), GateHeight * 0.5f, 0f),
                new Vector3(0.3f, GateHeight + 0.2f, 0.3f), look.Track));
        sides.Add(look.AddBox("Top", go.Transform, new Vector3(0f, GateHeight + 0.05f, 0f), new Vector3(width - 0.3f, 0.22f, 0.22f), look.Track));

        var signObject = GameObject.CreateChild("Sign", go.Transform);
        signObject.Transform.LocalPosition = new Vector3(0f, GateHeight * 0.55f, -0.12f);
        var label = signObject.AddComponent<TextLabel>();
        label.Billboard = false;
        label.FontSize = MathF.Min(1.5f, inner * 0.42f);
        label.OutlineWidth = 0.1f;
        label.OutlineColor = look.SignOutline(type);

        gate.Configure(look.GatePresets, label, panel, sides, relay);
        return gate;
    }

    private static ParticleController[] BuildGoal(Transform root, TrackLayout.Piece piece, float z, RunnerLook look)
    {
        var goal = GameObject.CreateChild("Goal", root).Transform;
        goal.LocalPosition = new Vector3(piece.X, 0f, z);
        var line = look.AddBox("Finish Line", goal, new Vector3(0f, 0.01f, 0.6f), new Vector3(piece.Width, 0.04f, 1.2f), look.Checker);
        line.ShadowCasting = ShadowCastingMode.Off;
        // High enough that the banner passes over the camera's view of the ball as it rolls under it.
        const float archHeight = 6.5f;
        var cannons = new List<ParticleController>();
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (piece.Width * 0.5f + 0.4f);
            look.AddMesh("Arch Post", goal, look.Cylinder, new Vector3(x, archHeight * 0.5f, 0.6f), new Vector3(0.45f, archHeight, 0.45f), look.ArchPost);
            // Each post fires its confetti up and in over the track.
            cannons.Add(MomentEffects.Confetti("Confetti Cannon", goal, new Vector3(x, archHeight - 0.4f, 0.6f), new Vector3(-side * 0.45f, 1f, 0.15f), 13f));
        }
        look.AddBox("Arch Banner", goal, new Vector3(0f, archHeight, 0.6f), new Vector3(piece.Width + 1.4f, 1.1f, 0.3f), look.ArchBanner);
        var textObject = GameObject.CreateChild("Finish Text", goal);
        textObject.Transform.LocalPosition = new Vector3(0f, archHeight, 0.4f);
        var text = textObject.AddComponent<TextLabel>();
        text.Text = "FINISH";
        text.Billboard = false;
        text.FontSize = 0.9f;
        text.Color = new Color(1f, 0.85f, 0.2f);

        // Just beyond the checkered line: the level is cleared as the ball is seen to cross it, not before.
        AddVolume(goal, "Goal", TriggerBounds.TriggerType.Goal, new Vector3(0f, 3f, 3f), new Vector3(piece.Width + 4f, 8f, 1f));
        return cannons.ToArray();
    }

    /// <summary>The ball's moments: confetti raining on it and its burst and splash, placed where the ball is when they play.</summary>
    private static void AddMoments(Player player, ParticleController[] finishConfetti, RunnerLook look)
    {
        var parent = player.Transform;
        var shower = MomentEffects.Confetti("Confetti Shower", parent, Vector3.Zero, Vector3.UnitY, 4f, seconds: 1.6f, burst: 6, radius: 3f);
        var burst = MomentEffects.Burst("Ball Burst", parent, look.Ball.Color);
        var splash = MomentEffects.Splash("Splash", parent);
        player.GameObject.AddComponent<BallMoments>().Configure(player, player.Body!.GetComponentInChildren<MeshRenderer>()!, finishConfetti, shower, burst, splash);
    }

    private static void AddVolume(Transform parent, string name, TriggerBounds.TriggerType kind, Vector3 center, Vector3 size)
    {
        var go = GameObject.CreateChild(name, parent);
        var bounds = go.AddComponent<TriggerBounds>();
        var volume = GameObject.CreateChild(name + " Volume", go.Transform);
        volume.Transform.LocalPosition = center;
        var collider = volume.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Size = size;
        bounds.Configure(kind, volume.AddComponent<CollisionEventHandlersBroadcast>());
    }
}
