using System.Numerics;

/// <summary>Something a drag controller can steer.</summary>
public interface IControllable
{
    void ControlChanged(float angle, Vector3 direction);

    void ControlStop();

    void ControlStart();
}
