using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Content.Trains;

/// <summary>The look and size of one car: its model, its length along the track, its height, and for a locomotive where the smoke leaves.</summary>
internal sealed record CarModel(string Name, Mesh Mesh, float Length, float Height, Vector3? Smoke = null, float Width = TrainUnits.CarWidth);

/// <summary>Smoke or steam: how the puffs start and fade.</summary>
internal sealed record Puffs(Color Start, Color End, float Rate, float StartSize, float EndSize);

/// <summary>A whole train as it is built: the locomotive, its wagons front to back, and its puffs.</summary>
internal sealed record TrainDesign(string Name, CarModel Locomotive, CarModel[] Wagons, Puffs Puffs);
