using System.Numerics;

/// <summary>Where the chair was at a moment of a recorded round: scaled seconds since the round began, position, rotation.</summary>
public readonly record struct ChairPose(float Time, Vector3 Position, Quaternion Rotation);
