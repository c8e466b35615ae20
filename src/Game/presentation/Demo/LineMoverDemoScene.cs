/*
 * Assembles the demo from code: camera, light, board, sea, coins, sign, path, walker and
 * interface, then a LineDrawingDemo that ties them together. Build works from the outside in,
 * because the logic object needs the finished mover, walker, cheer, sea and slider handed to it in
 * one settings value. The board's centre and half size are shared by the visible board, the coin
 * rows, the walker's start and the limits of drawing, so changing them moves all of these
 * together. After Build returns, the behaviours run the scene.
 */
using System.Numerics;
using Engine;
using Utilities;

namespace Game;

/// <summary>
/// A board on a polygon sea: draw a path with the pointer and a little walker follows it, speeding up
/// along a curve; a slider sets its top speed. Spinning coins ring the board and a sign at the far end
/// turns to face the camera.
/// </summary>
public static class LineMoverDemoScene
{
    /// <summary>
    /// Marks the top surface of the board, the height at which paths are drawn and the walker
    /// stands.
    /// </summary>
    private static readonly Vector3 BoardCenter = new(0f, 0f, 4f);
    private static readonly Vector2 BoardHalfSize = new(4.2f, 7.2f);

    /// <summary>Builds the scene in the current world and returns its logic.</summary>
    public static LineDrawingDemo Build()
    {
        // The tag matters: drawing and the sign both find this camera through Camera.Main.
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Transform.Position = new Vector3(0f, 17f, -8.5f);
        camera.Transform.LookAt(BoardCenter + new Vector3(0f, 0f, 1.2f));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(new Vector3(0.3f, -1f, 0.45f)));

        // Lowering the box by half its 0.3 height puts its top at y 0. The extra 0.8 leaves a 0.4
        // rim around the drawable area, giving 9.2 by 15.2.
        Solid("Board", PrimitiveMeshes.Box(), BoardCenter - new Vector3(0f, 0.15f, 0f),
            new Vector3(BoardHalfSize.X * 2f + 0.8f, 0.3f, BoardHalfSize.Y * 2f + 0.8f), new Color(0.97f, 0.95f, 0.91f));
        var sea = PresentationContent.CreateSea(BoardCenter + new Vector3(0f, -1.2f, 10f), camera.Transform, null, 80f, 90f);

        for (int i = 0; i < 10; i++)
        {
            // Ten coins span nine gaps of 14.4 / 9 = 1.6, so the row runs from z -3.2 to 11.2, the
            // two ends of the drawable area.
            float z = BoardCenter.Z - BoardHalfSize.Y + i * (BoardHalfSize.Y * 2f / 9f);
            var c = i % 2 == 0 ? new Color(1f, 0.8f, 0.15f) : new Color(0.3f, 0.85f, 0.45f);
            PresentationContent.CreateSpinner("Coin L" + i, new Vector3(-BoardHalfSize.X - 1.2f, 0.7f, z), c, 4f);
            PresentationContent.CreateSpinner("Coin R" + i, new Vector3(BoardHalfSize.X + 1.2f, 0.7f, z), c, -4f);
        }
        Sign("DRAW A PATH", BoardCenter + new Vector3(0f, 2.6f, BoardHalfSize.Y + 1.4f));

        var lineObject = new GameObject("Path");
        // Stays inactive until its components are wired to each other, so they don't start running
        // half configured.
        lineObject.SetActive(false);
        var lineRenderer = lineObject.AddComponent<LineRenderer>();
        lineRenderer.StartWidth = 0.32f;
        lineRenderer.EndWidth = 0.32f;
        lineRenderer.StartColor = new Color(1f, 0.42f, 0.62f);
        lineRenderer.EndColor = new Color(1f, 0.72f, 0.25f);
        var line = lineObject.AddComponent<LineRendererController>();
        // The small lift keeps the line from lying in the same plane as the board's top, where the
        // two would flicker.
        line.Configure(lineRenderer, allowAddPointDistance: 0.3f, globalOffset: new Vector3(0f, 0.04f, 0f));
        var mover = lineObject.AddComponent<LineMover>();
        mover.SetLineRendererController(line);
        // Holds only until the first path is released, when LineDrawingDemo sets both distances
        // from the slider.
        mover.SetDeltaMoveDistance(0.03f, 0.12f);
        mover.Configure(AnimationCurve.EaseInOut(0f, 0f, 1f, 1f), speedUpDuration: 0.6f, maxPositionCount: 300, enabledAutoUpdate: true);
        lineObject.SetActive(true);

        // Starts one unit inside the near edge: z is 4 - 6.2 = -2.2.
        var walker = Walker(BoardCenter - new Vector3(0f, 0f, BoardHalfSize.Y - 1f));
        var cheer = walker.GameObject.AddComponent<GainKeeper>();
        // The value range is the hop height in world units: a rate of 0.5 lifts the walker by 0.6.
        cheer.Configure(chaserDeltaMultiplier: 0.25f, keepDuration: 0.25f, minValue: 0f, maxValue: 1.2f);

        var speed = Interface();

        var demo = new GameObject("Line Demo");
        demo.SetActive(false);
        var logic = demo.AddComponent<LineDrawingDemo>();
        // Configured before activation because the logic's Start already colours the sea.
        logic.Configure(new LineDrawingDemoSettings
        {
            Mover = mover, Walker = walker, Cheer = cheer, Sea = sea, Speed = speed,
            BoardCenter = BoardCenter, BoardHalfSize = BoardHalfSize,
        });
        demo.SetActive(true);
        return logic;
    }

    /// <summary>
    /// The returned root sits at the feet, which lets LineDrawingDemo place it straight at board
    /// height. The body is 1.5 tall and centred at 0.75, so it rests on the root, and the eyes are
    /// on the +z side, the way the walker faces when it turns along its path.
    /// </summary>
    private static Transform Walker(Vector3 at)
    {
        var walker = new GameObject("Walker");
        walker.Transform.Position = at;
        var orange = new Material { Color = new Color(1f, 0.5f, 0.12f), Name = "Walker" };
        var white = new Material { Color = Color.White, Name = "Eye" };
        var dark = new Material { Color = new Color(0.1f, 0.1f, 0.16f), Name = "Pupil" };
        AddPiece("Body", walker.Transform, PrimitiveMeshes.Capsule(0.45f, 1.5f), new Vector3(0f, 0.75f, 0f), Vector3.One, orange);
        foreach (float side in new[] { -0.17f, 0.17f })
        {
            AddPiece("Eye", walker.Transform, PrimitiveMeshes.Sphere(), new Vector3(side, 1.05f, 0.36f), new Vector3(0.2f), white);
            AddPiece("Pupil", walker.Transform, PrimitiveMeshes.Sphere(), new Vector3(side, 1.05f, 0.45f), new Vector3(0.09f), dark);
        }
        return walker.Transform;
    }

    private static void Sign(string text, Vector3 at)
    {
        // The post ends 0.55 below the text's centre. For a sign at y 2.6 it is 2.05 tall and
        // centred at 1.025, so it stands on y 0.
        float postHeight = at.Y - 0.55f;
        Solid("Sign Post", PrimitiveMeshes.Box(), at with { Y = postHeight * 0.5f }, new Vector3(0.2f, postHeight, 0.2f), new Color(0.55f, 0.57f, 0.62f));
        var sign = new GameObject("Sign");
        sign.Transform.Position = at;
        var label = sign.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = 1.1f;
        // Turned off because LookAtCamera, added below, sets the rotation.
        label.Billboard = false;
        label.Color = new Color(1f, 0.85f, 0.2f);
        sign.AddComponent<LookAtCamera>();
    }

    /// <summary>The hint at the top and the speed slider with its value at the bottom; returns the slider.</summary>
    private static UISlider Interface()
    {
        var ui = new GameObject("UI");
        var hint = UIElement.Create<UIText>("Hint", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(500f, 60f), ui.Transform);
        hint.Text = "Drag on the board, then let go";
        hint.FontSize = 32f;
        hint.OutlineWidth = 0.1f;
        // Overrides the zero position given above on each frame: on a 1080 by 1920 screen the
        // hint's pivot goes to (540, 1785.6), counted from the bottom left.
        var placer = hint.GameObject.AddComponent<UIRelativeTransform>();
        placer.Configure(hint, posLeftPercentage: 0.5f, posTopPercentage: 0.93f);

        // Moving this slider during a walk affects the next path, as the speed is taken at
        // release.
        var speed = UIElement.Create<UISlider>("Speed", new Vector2(0.5f, 0f), new Vector2(-40f, 70f), new Vector2(340f, 36f), ui.Transform);
        speed.MinValue = 0.04f;
        speed.MaxValue = 0.3f;
        speed.Value = 0.12f;
        var caption = UIElement.Create<UIText>("Speed Caption", new Vector2(0.5f, 0f), new Vector2(-40f, 112f), new Vector2(340f, 40f), ui.Transform);
        caption.Text = "top speed (units per step)";
        caption.FontSize = 24f;
        caption.OutlineWidth = 0.1f;
        // Needs no text here: SliderValueVisibility has shown nothing yet, so its first fixed step
        // writes the value.
        var value = UIElement.Create<UIText>("Speed Value", new Vector2(0.5f, 0f), new Vector2(200f, 70f), new Vector2(110f, 44f), ui.Transform);
        value.FontSize = 30f;
        value.OutlineWidth = 0.1f;
        var shower = ui.AddComponent<SliderValueVisibility>();
        shower.Configure(speed, value);
        return speed;
    }

    /// <summary>
    /// The position is the centre of the mesh, so callers offset it by half the height to rest or
    /// sink a box.
    /// </summary>
    private static GameObject Solid(string name, Mesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = color, Name = name };
        return go;
    }

    /// <summary>
    /// Offsets are local to the parent, so the pieces move and turn with the walker; the material
    /// is passed in so that both eyes can share one.
    /// </summary>
    private static void AddPiece(string name, Transform parent, Mesh mesh, Vector3 localPosition, Vector3 scale, Material material)
    {
        var go = GameObject.CreateChild(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
