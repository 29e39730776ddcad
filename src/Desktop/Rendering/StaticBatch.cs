using System.Numerics;
using HouseEscape.Engine.Rendering;
using Raylib_cs;

namespace HouseEscape.Desktop.Rendering;

/// <summary>Merged static geometry of one material and one cell, with its bounds in engine space for culling and ordering.</summary>
internal readonly record struct StaticBatch(Mesh Mesh, SurfaceKind Surface, bool Unlit, bool Translucent, bool Flat, Vector3 Centre, float Radius, Vector3 Min, Vector3 Max);
