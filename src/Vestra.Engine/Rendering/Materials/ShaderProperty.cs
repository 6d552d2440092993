using System.Numerics;

namespace Vestra.Engine.Rendering.Materials;

/// <summary>A property a shader declares, with its default.</summary>
public sealed record ShaderProperty(string Name, ShaderPropertyType Type, Vector4 DefaultValue, string DefaultTexture, bool IsMainTexture);
