#version 330
// Makeup over the picture. Powders and lipstick behave like pigment on skin: the product filters
// the light the skin reflects (a multiply, so the skin's texture and shading stay) and scatters a
// little of its own colour back (so a light shade still shows on dark skin without turning it
// grey). Lipstick covers the lips' own colour but keeps their shading and catches highlights;
// liner and lashes are dark strokes.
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

// a pigment layer: the skin seen through the product, plus the product's own scattered colour
vec3 pigment(vec3 skin, vec3 product, float scatter) {
    return product * mix(skin, vec3(1.0), scatter);
}

// the product's hue at its full strength: brightest channel raised toward 1 by <lift>
vec3 hueOf(vec3 c, float lift) {
    float m = max(max(c.r, c.g), c.b);
    return c / mix(1.0, max(m, 1e-3), lift);
}

void main() {
    vec3 base = texture(texture0, pictureUV).rgb;
    // mask texture -> picture: offsets on the layout become offsets on the picture
    vec2 tx = dFdx(fragTexCoord), ty = dFdy(fragTexCoord);
    vec2 px = dFdx(pictureUV), py = dFdy(pictureUV);
    if (calibration > 0.5) {
        vec3 pink = vec3(1.0, 0.31, 0.6);
        finalColor = vec4(pink, 0.28);
        return;
    }
    float L = lum(base);
    vec3 c = base;
    float keep = 1.0; // product of (1 - coverage) of every layer

    // eye shadow: deepest at the lash line (the texture fades it toward the crease)
    vec4 sd = texture(_EyeShadowDetailsTex, fragTexCoord);
    vec4 sc = texture(_EyeShadowColorTex, fragTexCoord);
    float aS = sd.a * sc.a * 0.92;
    if (aS > 0.002) {
        vec3 shade = clamp(sc.rgb * min(sd.rgb * 2.0, 1.0), 0.0, 1.0);     // crease darkens
        // a shade paler than the skin shows by its own scattered colour (a pale, luminous lid)
        vec3 s = pigment(base, shade, mix(0.26, 0.5, smoothstep(0.0, 0.3, lum(shade) - L)));
        float lit = smoothstep(0.15, 0.7, L);
        vec3 glow = max(sd.rgb - 0.5, 0.0) * 2.0;                           // shimmer and highlight
        s += glow * mix(shade, vec3(1.0), 0.5) * (0.05 + 0.3 * lit * lit);
        s += smoothstep(0.75, 1.0, sd.r) * mix(shade, vec3(1.0), 0.6) * (0.2 + 0.2 * lit); // glitter specks
        c = mix(c, clamp(s, 0.0, 1.0), aS);
        keep *= 1.0 - aS;
    }

    // blush: a warm flush that deepens and saturates the skin, never lightens it; on deep skin,
    // where a filter alone barely shows, the flush keeps more of the skin's light and shifts its hue
    float deep = 1.0 - smoothstep(0.2, 0.55, lum(c));
    float aB = texture(_BlushTex, fragTexCoord).a * _BlushColor.a * (0.46 + 0.14 * deep);
    if (aB > 0.002) {
        vec3 b = c * hueOf(_BlushColor.rgb, 0.8);
        b = mix(b, b * (lum(c) / max(lum(b), 1e-3)), mix(0.12, 0.85, deep));
        c = mix(c, clamp(b, 0.0, 1.0), aB);
        keep *= 1.0 - aB;
    }

    // lipstick: the colour covers the lips, their own light and shade stay
    vec4 ls = texture(_LipsStyleTex, fragTexCoord);
    float aL = texture(_LipsBaseTex, fragTexCoord).a * _LipsBaseColor.a * ls.a;
    if (aL > 0.002) {
        // the lips' mean light around this point (lip pixels only), from a ring of samples
        float det = determinant(mat2(tx, ty));
        mat2 toPicture = abs(det) > 1e-12 ? mat2(px, py) * inverse(mat2(tx, ty)) : mat2(0.0);
        float sum = L, weight = 1.0;
        for (int i = 0; i < 8; i++) {
            float ang = float(i) * 0.785398;
            vec2 d = vec2(cos(ang), sin(ang) * 0.6) * 0.022;
            float w = texture(_LipsBaseTex, fragTexCoord + d).a;
            sum += lum(texture(texture0, pictureUV + toPicture * d).rgb) * w;
            weight += w;
        }
        float mean = max(sum / weight, 0.02);
        float shading = clamp(L / mean, 0.45, 1.9);
        vec3 lc = _LipsBaseColor.rgb * mix(1.0, 0.6, ls.b);
        float tone = clamp(mix(1.0, mean * 2.4, 0.3), 0.72, 1.08);           // darker lips show a deeper shade
        // a pale shade over darker lips reads as a sheer wash of its colour, not a chalky cover
        float cap = mean * 1.7 + 0.06;
        vec3 l = lc * tone * min(1.0, cap / max(lum(lc) * tone, 1e-3)) * mix(1.0, shading, 0.9);
        l = mix(l, pigment(base, lc, 0.5), 0.15);                           // a trace of the lips' own colour
        float lit = smoothstep(0.85, 1.35, shading);                         // the lips' lit parts
        float peak = smoothstep(1.1, 1.5, shading);                          // where they catch the light
        float light = 0.35 + 0.65 * smoothstep(0.15, 0.6, L);
        l += mix(lc, vec3(1.0), 0.5) * ls.r * 0.1 * light;                   // the gloss finish's sheen
        l += vec3(1.0) * ls.r * ls.r * (0.04 + 0.5 * lit * lit) * light;     // and its wet highlight
        l += vec3(1.0) * peak * (0.1 + 0.4 * ls.r) * light;                  // highlights on every finish
        l += vec3(0.18) * ls.g * smoothstep(0.2, 0.6, L);                    // shimmer
        // teeth showing where the fit overlaps the mouth opening keep their own colour (near the
        // lips' edge only: a lit spot in the middle of a lip is the lip's own highlight)
        float edge = 1.0 - smoothstep(0.6, 0.95, (weight - 1.0) / 8.0);
        float sat = max(max(base.r, base.g), base.b) - min(min(base.r, base.g), base.b);
        float teeth = edge * (1.0 - smoothstep(0.17, 0.3, sat / max(L, 0.05))) * smoothstep(0.42, 0.6, L);
        float a = aL * 0.96 * (1.0 - teeth);
        c = mix(c, clamp(l, 0.0, 1.0), a);
        keep *= 1.0 - a;
    }

    // liner: crisp dark stroke
    float aE = texture(_EyeLinerTex, fragTexCoord).a * _EyeLinerColor.a;
    if (aE > 0.002) {
        vec3 e = _EyeLinerColor.rgb * (0.85 + 0.3 * L);
        c = mix(c, e, aE);
        keep *= 1.0 - aE;
    }

    // lashes
    float aH = texture(_EyeLashTex, fragTexCoord).a * _EyeLashColor.a;
    if (aH > 0.002) {
        vec3 h = _EyeLashColor.rgb * (0.8 + 0.25 * L);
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
