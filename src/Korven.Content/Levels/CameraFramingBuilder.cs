/*
 * Gives the player camera's object a framing component and fills it with the design's field bounds
 * and camera values. The component holds two transforms: the scoop as its target and a separate
 * framing point. It is returned ready wired to the caller.
 */
using System.Numerics;
using KORVEN.Engine.Cameras;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Content.Levels;

/// <summary>Puts the framing on a level's player camera: it follows a point that stays on the design's field.</summary>
public static class CameraFramingBuilder
{
    public static FollowCameraFraming Add(GameObject cameras, VirtualCamera playerCam, Transform scoop, LevelDesign design)
    {
        // Parented to the cameras object, not the scoop, so the scoop's movement does not carry
        // the point along.
        var point = cameras.CreateChild("FramingPoint", scoop.Position);
        var framing = playerCam.GameObject.AddComponent<FollowCameraFraming>();
        framing.playerCam = playerCam;
        framing.target = scoop;
        framing.framingPoint = point.Transform;
        framing.fieldCenter = design.Field.Center;
        framing.fieldSize = design.Field.Size;
        framing.followOffset = design.Camera.FollowOffset;
        framing.lookAhead = design.Camera.LookAhead;
        framing.baseFieldOfView = design.Camera.FieldOfView;
        framing.minVisibleWidth = design.Camera.MinVisibleWidth;
        return framing;
    }
}
