// The camera image alone, as every compositing shader draws it where all its layers are transparent.
// @queue 2000
// @zwrite off
// @property _PreviewTex texture black main
#include "Vestra/CompositePreview.glslinc"
void main()
{
    fragColor = vec4(texture(_PreviewTex, uv).rgb, 1.0);
}
