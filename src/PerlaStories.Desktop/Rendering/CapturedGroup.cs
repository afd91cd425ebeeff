using System.Numerics;
using Raylib_cs;

namespace PerlaStories.Desktop.Rendering;

/// <summary>
/// One instanced draw call of a captured frame: the mesh, the material's colour and texture, the shader's
/// self-lit amount, whether depth writes were off, and a copy of the instance transforms.
/// </summary>
internal sealed record CapturedGroup(Mesh Mesh, Color Color, Texture2D Texture, float Emission, bool Transparent, Matrix4x4[] Transforms);
