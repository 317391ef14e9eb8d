#version 330
// Picture layer with green-screen keying: pixels close to pure green in chroma become
// transparent and reveal the background picture drawn behind.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _ApplyGreenScreenRemoval;
uniform float thresholdSensitivity;
uniform float smoothing;
// photo look: each output channel is a dot of (r, g, b, 1) with its row; blended by the strength
uniform vec4 filterR;
uniform vec4 filterG;
uniform vec4 filterB;
uniform float filterStrength;
uniform float filterVignette;
out vec4 finalColor;

vec2 chroma(vec3 c) {
    float y = 0.2989 * c.r + 0.5866 * c.g + 0.1145 * c.b;
    return vec2(0.7132 * (c.r - y), 0.5647 * (c.b - y));
}

void main() {
    vec4 c = texture(texture0, fragTexCoord) * fragColor;
    if (filterStrength > 0.0) {
        vec4 v = vec4(c.rgb, 1.0);
        vec3 f = clamp(vec3(dot(v, filterR), dot(v, filterG), dot(v, filterB)), 0.0, 1.0);
        c.rgb = mix(c.rgb, f, filterStrength);
        vec2 d = fragTexCoord - vec2(0.5);
        c.rgb *= 1.0 - filterVignette * filterStrength * smoothstep(0.25, 1.0, dot(d, d) * 2.0);
    }
    if (_ApplyGreenScreenRemoval > 0.5) {
        float d = distance(chroma(c.rgb), chroma(vec3(0.0, 1.0, 0.0)));
        float keep = smoothstep(thresholdSensitivity, thresholdSensitivity + smoothing, d);
        // take the green spill off the edges that stay
        float spill = max(0.0, c.g - max(c.r, c.b));
        c.g -= spill * (1.0 - keep);
        c.a *= keep;
    }
    finalColor = c;
}
