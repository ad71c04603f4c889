/*
 * Records one played sound; a null Position means it has no place.
 */
using System.Numerics;
using Sortie.Core.Assets;

namespace Sortie.Core.Audio;

public readonly record struct PlayedSound(int Frame, AudioClip Clip, Vector3? Position, float Volume);
