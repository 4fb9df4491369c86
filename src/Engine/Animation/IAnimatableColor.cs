namespace Thessarine.Engine.Animation;

/// <summary>A component whose colour clips may drive: UI images and texts, renderers.</summary>
public interface IAnimatableColor
{
    /// <summary>The name colour tracks use to pick this target among several on one object.</summary>
    string ColorTargetName { get; }
    Color AnimatedColor { get; set; }
}
