#version 330
// Magnifier: a round window onto a part of the composite, with a soft white rim.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0; // the composite
uniform sampler2D _MaskTex; // round mask
uniform vec4 _ImageUVs;     // source rectangle xMin, yMin, xMax, yMax
out vec4 finalColor;

void main() {
    vec2 uv = mix(_ImageUVs.xy, _ImageUVs.zw, fragTexCoord);
    vec4 c = texture(texture0, uv);
    float m = texture(_MaskTex, fragTexCoord).a;
    float r = distance(fragTexCoord, vec2(0.5)) * 2.0;
    float rim = smoothstep(0.86, 0.9, r) * (1.0 - smoothstep(0.97, 1.0, r));
    vec3 col = mix(c.rgb, vec3(1.0), rim);
    // a cross-hair at the centre shows where the point goes
    vec2 d = abs(fragTexCoord - vec2(0.5));
    float cross = (step(d.x, 0.004) + step(d.y, 0.004)) * step(max(d.x, d.y), 0.06);
    col = mix(col, vec3(1.0, 0.31, 0.6), clamp(cross, 0.0, 1.0));
    finalColor = vec4(col, m);
}
