using System.Numerics;

namespace CarpetRails.Trains;

/// <summary>A place a path runs through and the direction it runs there, in the local space of a rail.</summary>
public readonly record struct PathNode(Vector3 Position, Vector3 Direction);
