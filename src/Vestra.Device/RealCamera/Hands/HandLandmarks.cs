using System.Numerics;

namespace Vestra.Device.RealCamera.Hands;

/// <summary>
/// One run of the landmark model, in picture pixels (x right, y down, as the camera saw the scene): the 21
/// points (0 wrist; thumb 1-4; index 5-8, middle 9-12, ring 13-16, little 17-20, each from its base to its
/// tip), their relative depths (pixels, smaller is nearer), how sure the model is that a hand is there, and
/// its handedness score: the model's score for "left" as it reads the picture, which it expects mirrored (see
/// <see cref="HandLocator"/>).
/// </summary>
public sealed record HandLandmarks(Vector2[] Points, float[] Depths, float Presence, float HandednessScore);
