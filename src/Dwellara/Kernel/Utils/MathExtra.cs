using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Logging;

namespace Dwellara.Kernel.Utils;

/// <summary>Geometry and game-math helpers. Angles are in degrees; y is up.</summary>
public static class MathExtra
{
    public const float Rad2Deg = 57.29578f;

    /// <summary>
    /// Unsigned angle between the direction and the camera's right axis, negated when the direction points down.
    /// </summary>
    public static float Angle2D(Vector3 _direction, Vector3 cameraRight)
    {
        var angle = Angle(_direction, cameraRight);
        return _direction.Y < 0f ? -angle : angle;
    }

    public static float Angle2D(Vector3 _from, Vector3 _to, Vector3 cameraRight)
    {
        return Angle2D(_to - _from, cameraRight);
    }

    /// <summary>Unclamped lerp with an arc of peak height <paramref name="_height"/> at t = 0.5.</summary>
    public static Vector3 Parabola(Vector3 _start, Vector3 _end, float _height, float _time)
    {
        var p = LerpUnclamped(_start, _end, _time);
        p.Y += 4f * _height * _time - 4f * _height * _time * _time;
        return p;
    }

    /// <summary>Unclamped lerp with an arc of peak height h/4 at t = 0.5.</summary>
    public static Vector3 SemiParabola(Vector3 _start, Vector3 _end, float _height, float _time)
    {
        var p = LerpUnclamped(_start, _end, _time);
        p.Y += _height * _time - _height * _time * _time;
        return p;
    }

    /// <summary>
    /// The steeper launch angle, in degrees, that reaches <paramref name="_end"/> at the given speed under the
    /// vertical gravity <paramref name="gravityY"/> (negative when it pulls down); 0 and a log line when none does.
    /// </summary>
    public static float BallisticPath(Vector3 _start, Vector3 _end, float _speed, float gravityY, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var g = gravityY;
        var x = new Vector2(_end.X - _start.X, _end.Z - _start.Z).Length();
        var y = _end.Y - _start.Y;
        var v = _speed;
        var v2 = v * v;
        var r = v2 * v2 - g * (g * x * x + 2f * y * v2);
        if (r < 0f)
        {
            log.Info("No Solution");
            return 0f;
        }

        return MathF.Atan((v2 + MathF.Sqrt(r)) / (g * x)) * Rad2Deg;
    }

    /// <summary>(end − current) / (end − start) in ticks, clamped to 0 to 1.</summary>
    public static float GetTimeLeftPercentage(DateTime _startDate, DateTime _endDate, DateTime _currentDate)
    {
        if (_endDate <= _startDate)
        {
            return _currentDate >= _endDate ? 0f : 1f;
        }

        return Fraction(_endDate - _currentDate, _endDate - _startDate);
    }

    /// <summary>(current − start) / (end − start) in ticks, clamped to 0 to 1.</summary>
    public static float GetTimeLapsedPercentage(DateTime _startDate, DateTime _endDate, DateTime _currentDate)
    {
        // A period of no length (or reversed) has no fraction: it is over once its end is reached.
        if (_endDate <= _startDate)
        {
            return _currentDate >= _endDate ? 1f : 0f;
        }

        return Fraction(_currentDate - _startDate, _endDate - _startDate);
    }

    /// <summary>The point of the segment vA–vB closest to <paramref name="vPoint"/>.</summary>
    public static Vector3 PuntoCercanoEnLinea(Vector3 vA, Vector3 vB, Vector3 vPoint)
    {
        var d = Vector3.Distance(vA, vB);
        var u = d > 1e-5f ? (vB - vA) / d : Vector3.Zero;
        var t = Vector3.Dot(vPoint - vA, u);
        if (t <= 0f)
        {
            return vA;
        }

        if (t >= d)
        {
            return vB;
        }

        return vA + u * t;
    }

    public static int getSortingOrderBase(Vector3 position, float heightSprite)
    {
        return 10000 - (int)((position.Y - heightSprite) * 100f);
    }

    public static int getSortingOrder(float positionY)
    {
        return 10000 - (int)(positionY * 100f);
    }

    /// <summary>Whichever of nuevo − 360, nuevo, nuevo + 360 is closest to actual; a tie keeps nuevo.</summary>
    public static float AnguloMasCercano(float actual, float nuevo)
    {
        var best = nuevo;
        if (MathF.Abs(actual - (nuevo - 360f)) < MathF.Abs(actual - best))
        {
            best = nuevo - 360f;
        }

        if (MathF.Abs(actual - (nuevo + 360f)) < MathF.Abs(actual - best))
        {
            best = nuevo + 360f;
        }

        return best;
    }

    /// <summary>
    /// The 20 points at stake, split by the local player's expected score E: element 0 is floor((1 − E) × 20),
    /// element 1 floor(E × 20). A rounding shortfall goes to element 0 when the local player is stronger, else
    /// to element 1.
    /// </summary>
    public static int[] EloCalculator(int _localPlayerElo, int _opponentElo)
    {
        var e = 1f / (1f + MathF.Pow(10f, (_opponentElo - _localPlayerElo) / 400f));
        var result = new[] { (int)MathF.Floor((1f - e) * 20f), (int)MathF.Floor(e * 20f) };
        if (result[0] + result[1] < 20)
        {
            if (_opponentElo < _localPlayerElo)
            {
                result[0]++;
            }
            else
            {
                result[1]++;
            }
        }

        return result;
    }

    /// <summary>
    /// Where the ray reaches the height normal.y × D of the plane; nothing else of the plane is used.
    /// </summary>
    /// <exception cref="ArgumentException">The ray is horizontal, so it never reaches another height.</exception>
    public static Vector3 GetPointInPlane(Ray ray, Plane plane)
    {
        var origin = ray.origin;
        var dir = ray.direction;
        if (dir.Y == 0f)
        {
            throw new ArgumentException("A horizontal ray has no point at another height.", nameof(ray));
        }

        var h = origin.Y - plane.Normal.Y * plane.D;
        return new Vector3(origin.X - h * dir.X / dir.Y, origin.Y - h, origin.Z - h * dir.Z / dir.Y);
    }

    /// <summary>The centroid, or the zero vector for an empty polygon or one whose vertices run the other way.</summary>
    public static Vector2 GetCentroid(Vector2[] poly)
    {
        ArgumentNullException.ThrowIfNull(poly);
        var area = 0f;
        var sum = Vector2.Zero;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var e = poly[j].Y * poly[i].X - poly[j].X * poly[i].Y;
            area += e;
            sum += (poly[i] + poly[j]) * e;
        }

        if (poly.Length == 0 || area < 1e-7f)
        {
            return Vector2.Zero;
        }

        return sum / (3f * area);
    }

    /// <summary>Even-odd test; a point on a bottom edge counts as inside, on a top edge as outside.</summary>
    public static bool PolyContainsPoint(Vector2[] polyPoints, Vector2 p)
    {
        ArgumentNullException.ThrowIfNull(polyPoints);
        var inside = false;
        for (int i = 0, j = polyPoints.Length - 1; i < polyPoints.Length; j = i++)
        {
            var pi = polyPoints[i];
            var pj = polyPoints[j];
            if (((p.Y >= pi.Y && p.Y < pj.Y) || (p.Y < pi.Y && p.Y >= pj.Y))
                && p.X < pi.X + (p.Y - pi.Y) * (pj.X - pi.X) / (pj.Y - pi.Y))
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>True and the meeting point when the two lines are coplanar and not parallel.</summary>
    public static bool LineToLineIntersection(Vector3 pointA, Vector3 directionA, Vector3 pointB, Vector3 directionB, out Vector3 intersectionPoint)
    {
        var c = pointB - pointA;
        var n = Vector3.Cross(directionA, directionB);
        var nSquared = n.LengthSquared();
        if (MathF.Abs(Vector3.Dot(c, n)) < 1e-4f && nSquared > 1e-4f)
        {
            var s = Vector3.Dot(Vector3.Cross(c, directionB), n) / nSquared;
            intersectionPoint = pointA + directionA * s;
            return true;
        }

        intersectionPoint = Vector3.Zero;
        return false;
    }

    /// <summary>
    /// From the middle of the range outwards, left then right: (0, 4) gives 2, 2, 1, 3, 0, 4. The middle comes
    /// twice, and the walk stops once the left side passes <paramref name="start"/>.
    /// </summary>
    public static IEnumerable<int> NumbersFromCenterToEdge(int start, int end)
    {
        var m = (start + end) / 2;
        var left = m;
        var right = m;
        while (left >= start)
        {
            yield return left;
            left--;
            if (right <= end)
            {
                yield return right;
            }

            right++;
        }
    }

    private static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        var cos = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * Rad2Deg;
    }

    private static float Fraction(TimeSpan part, TimeSpan whole)
    {
        return (float)Math.Clamp((double)part.Ticks / whole.Ticks, 0d, 1d);
    }

    private static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        return a + (b - a) * t;
    }
}
