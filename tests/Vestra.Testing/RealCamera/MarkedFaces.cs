using System.Numerics;

namespace Vestra.Testing.RealCamera;

/// <summary>
/// The marked faces: six people from three Debian packages. Licences as the packages' copyright files
/// state them: python3-skimage's astronaut.png is a NASA portrait in the public domain (a work of the US
/// government); facedetect's grace_hopper_512x512.jpg is a US Navy portrait in the public domain (a work
/// of the US government; the package itself is GPL-2+); libdlib19.1's examples/faces/* are listed as
/// Creative Commons public domain (the 20xx_xxxxxx pictures come from the PASCAL VOC 2011 set).
/// </summary>
public static class MarkedFaces
{
    private const string Nasa = "public domain (NASA, US government work; python3-skimage)";
    private const string Navy = "public domain (US Navy, US government work; facedetect)";
    private const string Dlib = "Creative Commons public domain (libdlib19.1 examples/faces)";

    /// <summary>
    /// Pupils marked on grids of 4 px over 6x enlargements of each eye region; ear lobes where they show.
    /// The dlib actor portrait is left out: its eyes look far to the side, so the pupils say nothing of where
    /// a frame sits.
    /// </summary>
    public static readonly MarkedFace[] All =
    [
        new("astronaut", "astronaut.png", Nasa, 0, 0, 512, new(203f, 100.5f), new(245.5f, 103f)),
        new("grace hopper", "grace_hopper_512x512.jpg", Navy, 0, 0, 512, new(222.5f, 172f), new(304.5f, 168.5f), new(174, 238), new(356, 237)),
        new("bald man", "bald_guys.jpg", Dlib, 1284, 0, 640, new(211, 143), new(308, 164), new(130, 210), new(352, 254)),
        new("man in a group", "2008_002506.jpg", Dlib, 188, 60, 155, new(190.5f, 224), new(321.5f, 210.5f)),
        new("woman in a group", "2008_001009.jpg", Dlib, 40, 130, 260, new(218, 215.5f), new(286, 201.5f)),
        new("man at a table", "2009_004587.jpg", Dlib, 81, 0, 220, new(217.5f, 159), new(288.5f, 164.5f)),
    ];
}
