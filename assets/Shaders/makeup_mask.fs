#version 330
// Makeup over the picture. Powders and lipstick take the colour of the product while keeping
// most of the skin's own light and shade (luminance-preserving colour blend); liner and lashes
// are dark strokes; lipstick gets a highlight where the lips catch the light.
in vec2 fragTexCoord;
in vec2 pictureUV;
in vec4 fragColor;
uniform sampler2D texture0;              // the picture
uniform sampler2D _EyeShadowDetailsTex;  // rgb 0.5 = neutral, brighter = shimmer, darker = crease; a = coverage
uniform sampler2D _EyeShadowColorTex;    // rgb = shade across the lid; a = coverage
uniform sampler2D _BlushTex;             // a = coverage
uniform sampler2D _LipsBaseTex;          // a = lip coverage
uniform sampler2D _LipsStyleTex;         // r = gloss, g = shimmer, b = darker edge, a = opacity
uniform sampler2D _EyeLinerTex;          // a = coverage
uniform sampler2D _EyeLashTex;           // a = coverage
uniform vec4 _EyeLinerColor;
uniform vec4 _EyeLashColor;
uniform vec4 _BlushColor;
uniform vec4 _LipsBaseColor;
uniform float calibration;               // 1 while face points are calibrated
out vec4 finalColor;

float lum(vec3 c) { return dot(c, vec3(0.3, 0.59, 0.11)); }

vec3 clipColor(vec3 c) {
    float l = lum(c);
    float n = min(min(c.r, c.g), c.b);
    float x = max(max(c.r, c.g), c.b);
    if (n < 0.0) c = l + (c - l) * l / max(l - n, 1e-4);
    if (x > 1.0) c = l + (c - l) * (1.0 - l) / max(x - l, 1e-4);
    return c;
}

vec3 setLum(vec3 c, float l) { return clipColor(c + (l - lum(c))); }

// the product's hue and saturation on the skin's luminance, moved part of the way to the product's own
vec3 tint(vec3 base, vec3 product, float ownLum) {
    return setLum(product, mix(lum(base), lum(product), ownLum));
}

void main() {
    vec3 base = texture(texture0, pictureUV).rgb;
    if (calibration > 0.5) {
        vec3 pink = vec3(1.0, 0.31, 0.6);
        finalColor = vec4(pink, 0.28);
        return;
    }
    float L = lum(base);
    vec3 c = base;
    float keep = 1.0; // product of (1 - coverage) of every layer

    // eye shadow
    vec4 sd = texture(_EyeShadowDetailsTex, fragTexCoord);
    vec4 sc = texture(_EyeShadowColorTex, fragTexCoord);
    float aS = sd.a * sc.a;
    if (aS > 0.002) {
        vec3 shade = clamp(sc.rgb * sd.rgb * 2.0, 0.0, 1.0);
        vec3 s = tint(base, shade, lum(shade) > L ? 0.22 : 0.32);
        s += max(sd.rgb - 0.5, 0.0) * 0.5 * smoothstep(0.2, 0.8, L + 0.3); // shimmer catches the light
        c = mix(c, s, aS * 0.82);
        keep *= 1.0 - aS * 0.82;
    }

    // blush: a soft flush that deepens the skin a little
    float aB = texture(_BlushTex, fragTexCoord).a * _BlushColor.a;
    if (aB > 0.002) {
        vec3 b = setLum(_BlushColor.rgb, lum(c) * 0.96);
        c = mix(c, b, aB * 0.6);
        keep *= 1.0 - aB * 0.6;
    }

    // lipstick
    vec4 ls = texture(_LipsStyleTex, fragTexCoord);
    float aL = texture(_LipsBaseTex, fragTexCoord).a * _LipsBaseColor.a * ls.a;
    if (aL > 0.002) {
        vec3 lc = _LipsBaseColor.rgb * mix(1.0, 0.62, ls.b);
        // a pale shade cannot lighten the lips as much as a deep one darkens them
        vec3 l = tint(base, lc, lum(lc) > L ? 0.33 : 0.55);
        float light = smoothstep(0.35, 0.8, L);
        l += vec3(0.38) * ls.r * light * light;                  // gloss
        l += vec3(0.25) * ls.g * smoothstep(0.3, 0.7, L);        // shimmer
        l += vec3(0.06) * light;                                 // a little sheen on every lipstick
        c = mix(c, clamp(l, 0.0, 1.0), aL * 0.93);
        keep *= 1.0 - aL * 0.93;
    }

    // liner: crisp dark stroke
    float aE = texture(_EyeLinerTex, fragTexCoord).a * _EyeLinerColor.a;
    if (aE > 0.002) {
        vec3 e = _EyeLinerColor.rgb * (0.8 + 0.4 * L);
        c = mix(c, e, aE);
        keep *= 1.0 - aE;
    }

    // lashes
    float aH = texture(_EyeLashTex, fragTexCoord).a * _EyeLashColor.a;
    if (aH > 0.002) {
        vec3 h = _EyeLashColor.rgb * (0.75 + 0.3 * L);
        c = mix(c, h, aH);
        keep *= 1.0 - aH;
    }

    // the mask is drawn over the (possibly keyed) picture layer: write the makeup as a colour
    // with its coverage so that bare skin stays exactly the picture below
    float a = 1.0 - keep;
    if (a < 0.002) discard;
    vec3 over = (c - base * keep) / a;
    finalColor = vec4(clamp(over, 0.0, 1.0), a);
}
