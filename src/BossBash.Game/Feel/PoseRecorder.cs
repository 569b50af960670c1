using System.Numerics;
using BossBash.Engine.Core;

namespace BossBash.Game.Feel;

/// <summary>
/// A ring buffer of poses, allocated once: each <see cref="Record"/> writes the position and rotation of every
/// tracked transform as one row. It can put the transforms back at any recorded moment (between two rows too)
/// and then restore the live poses it saved. Knows nothing of bosses or cameras.
/// </summary>
public sealed class PoseRecorder
{
    private readonly Vector3[] _pos;
    private readonly Quaternion[] _rot;
    private readonly Transform?[] _tracked;
    private readonly int[] _bornAt;
    private readonly Vector3[] _livePos;
    private readonly Quaternion[] _liveRot;

    public PoseRecorder(int capacity, int slots)
    {
        Capacity = Math.Max(2, capacity);
        Slots = Math.Max(0, slots);
        _pos = new Vector3[Capacity * Slots];
        _rot = new Quaternion[Capacity * Slots];
        _tracked = new Transform?[Slots];
        _bornAt = new int[Slots];
        _livePos = new Vector3[Slots];
        _liveRot = new Quaternion[Slots];
    }

    public int Capacity { get; }

    public int Slots { get; }

    /// <summary>Rows recorded so far; the buffer keeps the latest <see cref="Capacity"/> of them.</summary>
    public int Written { get; private set; }

    /// <summary>The oldest row still held.</summary>
    public int Oldest => Math.Max(0, Written - Capacity);

    /// <summary>Follows a transform in a slot from the next row on; before that row it is hidden on playback.</summary>
    public void Track(int slot, Transform? transform)
    {
        _tracked[slot] = transform;
        _bornAt[slot] = Written;
    }

    public Transform? Tracked(int slot) => _tracked[slot];

    public void Record()
    {
        var row = (Written % Capacity) * Slots;
        for (var s = 0; s < Slots; s++)
        {
            if (_tracked[s] is { } t)
            {
                _pos[row + s] = t.Position;
                _rot[row + s] = t.Rotation;
            }
        }
        Written++;
    }

    /// <summary>A slot's recorded position at a moment between rows <c>(int)cursor</c> and the next (at most <paramref name="last"/>).</summary>
    public Vector3 Position(float cursor, int last, int slot)
    {
        var i0 = (int)cursor;
        var i1 = Math.Min(i0 + 1, last);
        return Vector3.Lerp(_pos[Row(i0) + slot], _pos[Row(i1) + slot], cursor - i0);
    }

    /// <summary>Remembers where every tracked transform is now, for <see cref="RestoreLive"/>.</summary>
    public void SaveLive()
    {
        for (var s = 0; s < Slots; s++)
        {
            if (_tracked[s] is { SceneObject.IsDestroyed: false } t)
            {
                _livePos[s] = t.Position;
                _liveRot[s] = t.Rotation;
            }
        }
    }

    public void RestoreLive()
    {
        for (var s = 0; s < Slots; s++)
        {
            if (_tracked[s] is { SceneObject.IsDestroyed: false } t)
            {
                Place(t, _livePos[s], _liveRot[s]);
            }
        }
    }

    /// <summary>Puts every tracked transform where it was at the moment; one not yet tracked then goes out of sight.</summary>
    public void Apply(float cursor, int last, Vector3 hiddenOffset)
    {
        var i0 = (int)cursor;
        var i1 = Math.Min(i0 + 1, last);
        var a = cursor - i0;
        var r0 = Row(i0);
        var r1 = Row(i1);
        for (var s = 0; s < Slots; s++)
        {
            var t = _tracked[s];
            if (t is null || t.SceneObject.IsDestroyed)
            {
                continue;
            }
            if (_bornAt[s] > i0)
            {
                Place(t, _livePos[s] + hiddenOffset, _liveRot[s]);
                continue;
            }
            Place(t, Vector3.Lerp(_pos[r0 + s], _pos[r1 + s], a), Quaternion.Slerp(_rot[r0 + s], _rot[r1 + s], a));
        }
    }

    private int Row(int step) => (step % Capacity) * Slots;

    // A pose that does not change is not written: a moved transform wakes its body, and a resting pile should sleep on.
    private static void Place(Transform t, Vector3 position, Quaternion rotation)
    {
        if (t.Position != position || t.Rotation != rotation)
        {
            t.SetPositionAndRotation(position, rotation);
        }
    }
}
