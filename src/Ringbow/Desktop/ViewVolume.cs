using System.Numerics;
using Ringbow.Platform.Maths;

namespace Ringbow.Desktop;

/// <summary>
/// What a perspective camera sees, in the game's axes: between its near and far planes, inside its field
/// of view. A quad all of whose corners lie beyond one of its six planes cannot show a pixel.
/// </summary>
public readonly struct ViewVolume
{
    // A little wider than the picture, so rounding never leaves out a quad that touches its edge.
    private const float Slack = 1.02f;

    private readonly Vector3 _eye, _right, _up, _forward;
    private readonly float _tanX, _tanY, _near, _far;
    private readonly bool _set;

    /// <param name="fieldOfView">Vertical, in degrees.</param>
    /// <param name="aspect">Width over height.</param>
    public ViewVolume(Vector3 eye, Quaternion turn, float fieldOfView, float aspect, float near, float far)
    {
        _eye = eye;
        _right = Vector3.Transform(Vector3.UnitX, turn);
        _up = Vector3.Transform(Vector3.UnitY, turn);
        _forward = Vector3.Transform(Vector3.UnitZ, turn);
        _tanY = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad) * Slack;
        _tanX = _tanY * aspect;
        _near = near * (2 - Slack);
        _far = far * Slack;
        _set = true;
    }

    /// <summary>True when the quad with these corners is wholly out of view (never for a volume made with <c>default</c>).</summary>
    public bool Outside(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        => _set && (Outcode(a) & Outcode(b) & Outcode(c) & Outcode(d)) != 0;

    // One bit for each plane the point lies beyond.
    private int Outcode(Vector3 world)
    {
        var d = world - _eye;
        float x = Vector3.Dot(d, _right), y = Vector3.Dot(d, _up), z = Vector3.Dot(d, _forward);
        int code = 0;
        if (z < _near) code |= 1;
        if (z > _far) code |= 2;
        if (x > z * _tanX) code |= 4;
        if (-x > z * _tanX) code |= 8;
        if (y > z * _tanY) code |= 16;
        if (-y > z * _tanY) code |= 32;
        return code;
    }
}
