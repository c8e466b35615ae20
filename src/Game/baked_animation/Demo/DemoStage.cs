using System.Numerics;
using Engine;

namespace Demo;

/// <summary>What both demo scenes stand on: a sun, a ground, and a camera on a slowly turning anchor.</summary>
internal static class DemoStage
{
    /// <summary>Builds the stage; the camera sits at <paramref name="cameraPosition"/> relative to the anchor at the origin, looking at <paramref name="lookAt"/>.</summary>
    public static Transform Build(Vector3 cameraPosition, Vector3 lookAt, float groundHeight)
    {
        var light = new GameObject("Light");
        light.AddComponent<Light>();
        light.Transform.Rotation = MathEx.LookRotation(Light.DefaultDirection);

        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, groundHeight, 0f);
        ground.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Plane(200f, 200f);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material { Name = "Ground", Color = new Color(0.80f, 0.90f, 0.78f) };

        var anchor = new GameObject("Camera Anchor");
        var camera = GameObject.CreateChild("Main Camera", anchor.Transform);
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().FieldOfView = 50f;
        camera.Transform.LocalPosition = cameraPosition;
        camera.Transform.LookAt(lookAt);
        var turning = anchor.AddComponent<CameraController>();
        turning._rotateAnchor = anchor.Transform;
        turning._rotateSpeed = 6f;
        return anchor.Transform;
    }
}
