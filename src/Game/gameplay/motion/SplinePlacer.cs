using System.Numerics;
using Swivel.Engine.Content;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Scene;
using Swivel.Engine.Services;

namespace TRGameplay;

/// <summary>
/// Places <see cref="m_density"/> copies of a template evenly along a spline on its first frame, at t = 0, 1/density,
/// ... (never at t = 1), as its children, optionally turned along the spline.
/// </summary>
public class SplinePlacer : Component
{
    public enum DirectionVector
    {
        UP = 0,
        DOWN = 1,
        FORWARD = 2,
        BACKWARD = 3,
        LEFT = 4,
        RIGHT = 5,
    }

    public Spline? m_spline;
    /// <summary>Number of copies; a fractional density counts up to the next whole number.</summary>
    public float m_density = 3f;
    public Template? m_objectToSpawn;
    public bool m_faceDirection;
    public DirectionVector m_rotationDirection;

    protected override void OnFirstFrame()
    {
        if (m_spline is null)
        {
            Log.Error("Spline is null", SceneObject);
            return;
        }
        if (m_objectToSpawn is null)
        {
            Log.Error("Object to spawn on spline is null", SceneObject);
            return;
        }
        var step = 1f / m_density;
        var t = 0f;
        for (var k = 0f; k < m_density; k += 1f)
        {
            var copy = m_objectToSpawn.Copy(m_spline.GetPoint(t), Quaternion.Identity, SceneObject);
            if (m_faceDirection)
                copy.Rotation = Rotations.LookRotation(SceneObject.LocalPosition + m_spline.GetVelocity(t) - copy.Position, UpHint());
            t += step;
        }
    }

    private Vector3 UpHint()
    {
        var self = SceneObject;
        return m_rotationDirection switch
        {
            DirectionVector.UP => self.Up,
            DirectionVector.DOWN => -self.Up,
            DirectionVector.FORWARD => self.Forward,
            DirectionVector.BACKWARD => -self.Forward,
            DirectionVector.LEFT => -self.Right,
            DirectionVector.RIGHT => self.Right,
            _ => Vector3.Zero,
        };
    }
}
