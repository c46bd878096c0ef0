namespace KORVEN.Engine.Cameras;

/// <summary>The axes a virtual camera's follow offset is measured along.</summary>
public enum FollowSpace
{
    /// <summary>World axes: the camera keeps its direction however the target turns.</summary>
    World,

    /// <summary>The target's own axes: the camera turns around with the target.</summary>
    Target,
}
