using System.Numerics;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tweening;

/// <summary>
/// Euler triples turned into rotations, remembered by their exact bits. A shortest-way rotation
/// tween turns the same two triples (its cycle's ends) into quaternions on every frame, six sines
/// and cosines each time; the engine keeps one small table for all its tweens, so a tween object
/// carries nothing more for it. A triple that differs in any bit is converted afresh, so an answer
/// is always what <see cref="EulerMath.FromEuler(Vector3)"/> gives.
/// </summary>
internal sealed class EulerRotations
{
    // A frame of a level runs a handful of rotation tweens, two ends each.
    private const int Size = 32;

    private readonly Entry[] _entries = new Entry[Size];

    public Quaternion Get(Vector3 euler)
    {
        uint x = BitConverter.SingleToUInt32Bits(euler.X);
        uint y = BitConverter.SingleToUInt32Bits(euler.Y);
        uint z = BitConverter.SingleToUInt32Bits(euler.Z);
        uint hash = (x * 0x9E3779B1u) ^ (y * 0x85EBCA77u) ^ (z * 0xC2B2AE3Du);
        ref var e = ref _entries[(hash >> 27) & (Size - 1)];
        if (!e.Used || e.X != x || e.Y != y || e.Z != z)
        {
            e.X = x;
            e.Y = y;
            e.Z = z;
            e.Rotation = EulerMath.FromEuler(euler);
            e.Used = true;
        }
        return e.Rotation;
    }

    private struct Entry
    {
        public uint X;
        public uint Y;
        public uint Z;
        public bool Used;
        public Quaternion Rotation;
    }
}
