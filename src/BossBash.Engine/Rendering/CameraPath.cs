using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;

namespace BossBash.Engine.Rendering;

/// <summary>Ways to measure a position along a <see cref="CameraPath"/>.</summary>
public enum PathUnits
{
    /// <summary>Waypoint index: 0 at the first point, 1 at the second, and fractions between.</summary>
    PathUnits,

    /// <summary>Distance travelled along the curve, world units.</summary>
    Distance,

    /// <summary>0 at the start, 1 at the end.</summary>
    Normalized,
}

/// <summary>
/// A camera track: a smooth curve (Catmull-Rom) through designer points in world space. It answers two things:
/// a position made valid for this path, and the world position at a position.
/// </summary>
public sealed class CameraPath : Behaviour
{
    private const int SamplesPerSegment = 24;

    private Vector3[] _points = Array.Empty<Vector3>();
    private float[] _lengths = Array.Empty<float>();
    private bool _warned;

    /// <summary>The designer points the curve passes through, in order.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>Length of the whole curve in world units.</summary>
    public float Length => _lengths.Length == 0 ? 0f : _lengths[^1];

    /// <summary>Sets the points; anything not a number is dropped.</summary>
    public void SetPoints(params Vector3[] points)
    {
        var kept = new List<Vector3>(points.Length);
        foreach (var p in points)
        {
            if (MathUtil.IsFinite(p))
            {
                kept.Add(p);
            }
        }
        _points = kept.ToArray();
        BuildLengthTable();
    }

    /// <summary>Clamps a position into the path's range in the given units (NaN becomes the start).</summary>
    public float StandardizeUnit(float position, PathUnits units)
    {
        var max = MaxUnit(units);
        return float.IsNaN(position) ? 0f : Math.Clamp(position, 0f, max);
    }

    /// <summary>The world position at a position in the given units; a path with no points gives its own position.</summary>
    public Vector3 EvaluatePositionAtUnit(float position, PathUnits units)
    {
        if (_points.Length == 0)
        {
            if (!_warned && IsAttached)
            {
                _warned = true;
                Log.Warning($"Camera path '{Name}' has no points; it gives its own position.");
            }
            return IsAttached ? Transform.Position : Vector3.Zero;
        }
        if (_points.Length == 1)
        {
            return _points[0];
        }
        var index = ToPathUnits(StandardizeUnit(position, units), units);
        var segment = Math.Min((int)index, _points.Length - 2);
        return Segment(segment, index - segment);
    }

    public float MaxUnit(PathUnits units) => units switch
    {
        PathUnits.Distance => Length,
        PathUnits.Normalized => 1f,
        _ => Math.Max(0, _points.Length - 1),
    };

    private float ToPathUnits(float position, PathUnits units)
    {
        var segments = _points.Length - 1;
        switch (units)
        {
            case PathUnits.Normalized:
                position *= Length;
                goto case PathUnits.Distance;
            case PathUnits.Distance:
                if (Length <= 0f)
                {
                    return 0f;
                }
                // The table holds the distance at every sample; find the sample pair around the position.
                var lo = 0;
                var hi = _lengths.Length - 1;
                while (hi - lo > 1)
                {
                    var mid = (lo + hi) / 2;
                    if (_lengths[mid] <= position)
                    {
                        lo = mid;
                    }
                    else
                    {
                        hi = mid;
                    }
                }
                var span = _lengths[hi] - _lengths[lo];
                var f = span > 0f ? (position - _lengths[lo]) / span : 0f;
                return Math.Min(segments, (lo + f) / SamplesPerSegment);
            default:
                return position;
        }
    }

    private Vector3 Segment(int i, float t)
    {
        var p1 = _points[i];
        var p2 = _points[i + 1];
        var p0 = i > 0 ? _points[i - 1] : p1 + (p1 - p2);
        var p3 = i + 2 < _points.Length ? _points[i + 2] : p2 + (p2 - p1);
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private void BuildLengthTable()
    {
        if (_points.Length < 2)
        {
            _lengths = Array.Empty<float>();
            return;
        }
        var segments = _points.Length - 1;
        _lengths = new float[segments * SamplesPerSegment + 1];
        var previous = _points[0];
        var total = 0f;
        for (var s = 1; s < _lengths.Length; s++)
        {
            var u = s / (float)SamplesPerSegment;
            var seg = Math.Min((int)u, segments - 1);
            var p = Segment(seg, u - seg);
            total += Vector3.Distance(previous, p);
            _lengths[s] = total;
            previous = p;
        }
    }
}
