#version 330
// Makeup over the picture. Powders and lipstick behave like pigment on skin: the product filters
// the light the skin reflects (a multiply, so the skin's texture and shading stay) and scatters a
// little of its own colour back (so a light shade still shows on dark skin without turning it
// grey). Lipstick covers the lips' own colour but keeps their shading and catches highlights;
// liner and lashes are dark strokes.
in vec2 fragTexCoord;
in vec2 pictureUV;
in vec4 fragColor;
in vec2 targetPos;                       // target pixels, y down
uniform sampler2D texture0;              // the picture
uniform sampler2D _EyeShadowDetailsTex;  // rgb 0.5 = neutral, brighter = shimmer, darker = crease; a = coverage
uniform sampler2D _EyeShadowColorTex;    // rgb = shade across the lid; a = coverage
uniform sampler2D _BlushTex;             // a = coverage
uniform sampler2D _LipsBaseTex;          // a = lip coverage; rgb = the same with the mouth opening filled
uniform sampler2D _LipsStyleTex;         // r = gloss, g = shimmer, b = darker edge, a = opacity
uniform sampler2D _EyeLinerTex;          // a = coverage
uniform sampler2D _EyeLashTex;           // a = coverage
uniform vec4 _EyeLinerColor;
uniform vec4 _EyeLashColor;
uniform vec4 _BlushColor;
uniform vec4 _LipsBaseColor;
uniform float calibration;               // 1 while face points are calibrated
uniform vec4 pictureRect;                // x, y, width, height of the picture on the target
uniform vec2 mouth[32];                  // the mouth opening: a smooth closed curve, target pixels
uniform int mouthCount;                  // points on it; 0 = cut the opening by the texture alone
uniform float mouthOpen;                 // 0 closed .. 1 wide open
uniform float mouthBand;                 // pixels past the curve where teeth and the dark mouth are spared
uniform vec2 lips[48];                   // the outer lip line: a smooth closed curve, target pixels
uniform vec4 lipsBox;                    // its bounds (min x, min y, max x, max y), grown by the edge
uniform float lipEdge;                   // the photo's own lip-edge width (10 % to 90 %), target pixels
uniform vec2 eyeR[24];                   // the eye openings: smooth closed curves, target pixels
uniform vec2 eyeL[24];
uniform vec4 eyeRBox;
uniform vec4 eyeLBox;
// The mask may be drawn in parts, each compiled with its own define: MASK_PLAIN draws the pixels
// outside the lips' and eyes' boxes without the mouth and eye code (nothing of it applies there),
// MASK_NEAR the pixels of box maskPart (1 lips, 2 right eye, 3 left eye; a pixel in two boxes
// belongs to the first); with MASK_LIPS as well it leaves out the eye code, with MASK_EYES the mouth
// and lip code (for boxes that do not meet); MASK_PLAIN with MASK_BLUSH draws the blush alone (where
// no other layer can show). Without either, one pass draws everything.
uniform int maskPart;
out vec4 finalColor;

float lum(vec3 c) { return dot(c, vec3(0.3, 0.59, 0.11)); }

// a pigment layer: the skin seen through the product, plus the product's own scattered colour
vec3 pigment(vec3 skin, vec3 product, float scatter) {
    return product * mix(skin, vec3(1.0), scatter);
}

// the product's hue at its full strength: brightest channel raised toward 1 by <lift>
// distance in target pixels to the mouth-opening curve, negative inside it; q = nearest point,
// upper = 1 when it is on the upper lip's side (the curve runs 60..64 over the upper lip first)
float mouthDistance(vec2 p, out vec2 q, out float upper) {
    float d = 1e9;
    q = p;
    upper = 0.0;
    bool inside = false;
    for (int i = 0, j = mouthCount - 1; i < mouthCount; j = i++) {
        vec2 a = mouth[j], e = mouth[i] - a, w = p - a;
        vec2 n = a + e * clamp(dot(w, e) / max(dot(e, e), 1e-6), 0.0, 1.0);
        float dn = length(p - n);
        if (dn < d) { d = dn; q = n; upper = j < mouthCount / 2 ? 1.0 : 0.0; }
        if ((a.y > p.y) != (mouth[i].y > p.y) && p.x < a.x + (p.y - a.y) * e.x / e.y) inside = !inside;
    }
    return inside ? -d : d;
}

// signed distance to the outer lip line (negative inside)
float lipDistance(vec2 p) {
    float d = 1e9;
    bool inside = false;
    for (int i = 0, j = 47; i < 48; j = i++) {
        vec2 a = lips[j], e = lips[i] - a, w = p - a;
        d = min(d, length(w - e * clamp(dot(w, e) / max(dot(e, e), 1e-6), 0.0, 1.0)));
        if ((a.y > p.y) != (lips[i].y > p.y) && p.x < a.x + (p.y - a.y) * e.x / e.y) inside = !inside;
    }
    return inside ? -d : d;
}

// signed distance to an eye opening (negative inside); q = the nearest point on it
float eyeDistance(vec2 p, vec2 eye[24], out vec2 q) {
    float d = 1e9;
    q = p;
    bool inside = false;
    for (int i = 0, j = 23; i < 24; j = i++) {
        vec2 a = eye[j], e = eye[i] - a, w = p - a;
        vec2 n = a + e * clamp(dot(w, e) / max(dot(e, e), 1e-6), 0.0, 1.0);
        float dn = length(p - n);
        if (dn < d) { d = dn; q = n; }
        if ((a.y > p.y) != (eye[i].y > p.y) && p.x < a.x + (p.y - a.y) * e.x / e.y) inside = !inside;
    }
    return inside ? -d : d;
}

bool inBox(vec2 p, vec4 b) { return p.x >= b.x && p.y >= b.y && p.x <= b.z && p.y <= b.w; }

vec3 chroma(vec3 c) { return c / max(c.r + c.g + c.b, 1e-3); }

// how much a pixel by the mouth opening looks like teeth (less red than the lips around, not
// dark; or pale grey) or the dark inside of an open mouth, given the lips' mean light and colour
float notLip(vec3 s, float mean, vec3 meanC, float open) {
    float L = lum(s);
    float sat = max(max(s.r, s.g), s.b) - min(min(s.r, s.g), s.b);
    float paler = smoothstep(0.025, 0.055, dot(chroma(s) - meanC, vec3(-1.0, 0.5, 0.5)));
    float grey = (1.0 - smoothstep(0.24, 0.32, sat / max(L, 0.05))) * smoothstep(0.26, 0.32, L) * smoothstep(1.0, 1.12, L / mean);
    // (teeth are pale even in shade: a pixel as saturated as lips is lip, however its hue)
    float unsaturated = 1.0 - smoothstep(0.42, 0.6, sat / max(L, 0.05));
    float enamel = max(paler * unsaturated * smoothstep(0.14, 0.22, L) * smoothstep(0.9, 1.1, L / mean), grey);
    float dark = open * (1.0 - smoothstep(0.13, 0.17, L)) * (1.0 - smoothstep(0.5, 0.65, L / mean));
    return max(enamel, dark);
}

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
    float pix = max(length(vec2(dFdx(targetPos.x), dFdy(targetPos.x))), 1e-3);

    // the mouth: near its opening and at its corners, teeth and the dark inside keep their own
    // colour under every layer (the lipstick looks closer below, against the lips' own colour)
    float sdMouth = 1e9, mouthSpare = 0.0, upperLip = 0.0;
    vec2 onMouth = targetPos;
#if !defined(MASK_PLAIN) && !defined(MASK_EYES)
    if (mouthCount > 2 && inBox(targetPos, lipsBox)) {
        sdMouth = mouthDistance(targetPos, onMouth, upperLip);
        float width = distance(mouth[0], mouth[mouthCount / 2]);
        float atCorner = 1.0 - smoothstep(1.5 * pix + 0.03 * width, 3.0 * pix + 0.07 * width,
            min(distance(targetPos, mouth[0]), distance(targetPos, mouth[mouthCount / 2])));
        float inside = 1.0 - smoothstep(0.5 * pix, 1.5 * pix, sdMouth);
        float sat = max(max(base.r, base.g), base.b) - min(min(base.r, base.g), base.b);
        float dark = 1.0 - smoothstep(0.16, 0.19, L);
        float grey = (1.0 - smoothstep(0.24, 0.32, sat / max(L, 0.05))) * smoothstep(0.3, 0.4, L);
        mouthSpare = max(inside, atCorner) * max(dark, grey);
    }
#endif

    // the eye openings: nothing is painted inside them, and the eye shadow spares the iris and
    // the white where they show just past the tracked lid (darker than the lid skin beyond, or
    // pale and grey)
    float eyeOut = 1.0, eyeSpare = 0.0;
#if !defined(MASK_PLAIN) && !defined(MASK_LIPS)
    if (mouthCount > 2) {
        for (int k = 0; k < 2; k++) {
            vec4 box = k == 0 ? eyeRBox : eyeLBox;
            if (!inBox(targetPos, box)) continue;
            vec2 q;
            float d = k == 0 ? eyeDistance(targetPos, eyeR, q) : eyeDistance(targetPos, eyeL, q);
            eyeOut = min(eyeOut, clamp(d / pix - 0.5, 0.0, 1.0));
            float band = 0.06 * (box.z - box.x);
            if (d > 0.0 && d < band) {
                vec2 outward = (targetPos - q) / max(d, 1e-3);
                vec3 lid = texture(texture0, pictureUV + outward * band * 2.0 / pictureRect.zw).rgb;
                float ratio = L / max(lum(lid), 0.02);
                float sat = max(max(base.r, base.g), base.b) - min(min(base.r, base.g), base.b);
                // (the iris is wide: dark a few pixels either way too, where a lash or a crease is not)
                vec2 across = vec2(2.5 * pix / pictureRect.z, 0.0);
                float side = max(lum(texture(texture0, pictureUV - across).rgb), lum(texture(texture0, pictureUV + across).rgb));
                float iris = 1.0 - smoothstep(0.35, 0.55, max(ratio, side / max(lum(lid), 0.02)));
                float white = (1.0 - smoothstep(0.12, 0.25, sat / max(L, 0.05))) * smoothstep(1.0, 1.2, ratio);
                eyeSpare = max(eyeSpare, max(iris, white) * (1.0 - smoothstep(0.5 * band, band, d)));
            }
        }
    }
#endif

#ifndef MASK_BLUSH
    // eye shadow: deepest at the lash line (the texture fades it toward the crease)
    vec4 sd = texture(_EyeShadowDetailsTex, fragTexCoord);
    vec4 sc = texture(_EyeShadowColorTex, fragTexCoord);
    float aS = sd.a * sc.a * 0.92 * eyeOut * (1.0 - eyeSpare) * (1.0 - mouthSpare);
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
#endif

    // blush: a warm flush that deepens and saturates the skin, never lightens it; on deep skin,
    // where a filter alone barely shows, the flush keeps more of the skin's light and shifts its hue
    float deep = 1.0 - smoothstep(0.2, 0.55, lum(c));
    float aB = texture(_BlushTex, fragTexCoord).a * _BlushColor.a * (0.46 + 0.14 * deep) * eyeOut * (1.0 - mouthSpare);
    if (aB > 0.002) {
        vec3 b = c * hueOf(_BlushColor.rgb, 0.8);
        b = mix(b, b * (lum(c) / max(lum(b), 1e-3)), mix(0.12, 0.85, deep));
        // on deep skin a shade lighter than the skin shows as its own scattered colour
        float lighter = deep * smoothstep(0.02, 0.25, lum(_BlushColor.rgb) - lum(c));
        b = mix(b, pigment(c, _BlushColor.rgb, 0.4), lighter * 0.5);
        c = mix(c, clamp(b, 0.0, 1.0), aB);
        keep *= 1.0 - aB;
    }

    // lipstick: the colour covers the lips, their own light and shade stay
    // (outside the lips' box the lip line leaves no lipstick)
#if !defined(MASK_PLAIN) && !defined(MASK_EYES)
    vec4 ls = texture(_LipsStyleTex, fragTexCoord);
    vec4 lb = texture(_LipsBaseTex, fragTexCoord);
    float lipShape = lb.a;
    if (mouthCount > 2) {
        // the lips are drawn per pixel: inside the smooth outer lip line, with an edge as wide as
        // the photo's own lip edge (a linear ramp of width w rises from 10 % to 90 % over 0.8 w),
        // minus the opening, cut along a smooth curve through the tracked points
        float cut = smoothstep(-0.5 * pix, 0.5 * pix, sdMouth);
        float outer = 0.0;
        if (inBox(targetPos, lipsBox)) {
            // and never wider than most of the lip there (the lip's local thickness: from the lip
            // line to the opening), so that thin lips stay thin
            float sdLip = lipDistance(targetPos);
            float w = max(min(lipEdge / 0.8, 0.6 * max(sdMouth - sdLip, 0.0)), pix);
            outer = clamp(0.45 - sdLip / w, 0.0, 1.0);   // (a touch inside the line: colour on the skin shows more than bare lip)
        }
        lipShape = outer * cut;
    }
    float aL = lipShape * _LipsBaseColor.a * ls.a;
    if (aL > 0.002) {
        // the lips' mean light and colour around this point (lip pixels only), from a ring of samples
        float det = determinant(mat2(tx, ty));
        mat2 toPicture = abs(det) > 1e-12 ? mat2(px, py) * inverse(mat2(tx, ty)) : mat2(0.0);
        float sum = L, weight = 1.0;
        vec3 sumC = chroma(base);
        for (int i = 0; i < 8; i++) {
            float ang = float(i) * 0.785398;
            vec2 d = vec2(cos(ang), sin(ang) * 0.6) * 0.022;
            float w = texture(_LipsBaseTex, fragTexCoord + d).a;
            vec3 s = texture(texture0, pictureUV + toPicture * d).rgb;
            sum += lum(s) * w;
            sumC += chroma(s) * w;
            weight += w;
        }
        float mean = max(sum / weight, 0.02);
        float shading = clamp(L / mean, 0.45, 1.9);
        vec3 lc = _LipsBaseColor.rgb * mix(1.0, 0.6, ls.b);
        float tone = clamp(mix(1.0, mean * 2.4, 0.45), 0.62, 1.08);          // darker lips show a deeper shade
        // a pale shade over darker lips reads as a sheer wash of its colour, not a chalky cover
        float cap = mean * 1.7 + 0.06;
        vec3 full = lc * tone * min(1.0, cap / max(lum(lc) * tone, 1e-3));
        vec3 l = full * mix(1.0, shading, 0.9);
        // a shade darker than the lips would scale their creases and highlights down with their
        // light: give back the lips' own detail so that their texture stays
        l += vec3(max(0.0, 1.0 - 0.9 * lum(full) / mean) * (L - mean));
        l = mix(l, pigment(base, lc, 0.5), 0.15);                           // a trace of the lips' own colour
        float lit = smoothstep(0.85, 1.35, shading);                         // the lips' lit parts
        float peak = smoothstep(1.1, 1.5, shading);                          // where they catch the light
        float light = 0.35 + 0.65 * smoothstep(0.15, 0.6, L);
        l += mix(lc, vec3(1.0), 0.5) * ls.r * 0.1 * light;                   // the gloss finish's sheen
        l += vec3(1.0) * ls.r * ls.r * (0.04 + 0.5 * lit * lit) * light;     // and its wet highlight
        l += vec3(1.0) * peak * (0.1 * smoothstep(0.0, 0.3, ls.r) + 0.4 * ls.r) * light; // highlights (none on matte)
        l += vec3(0.18) * ls.g * smoothstep(0.2, 0.6, L);                    // shimmer
        float teeth;
        if (mouthCount > 2) {
            // near the opening, teeth and the dark inside of an open mouth keep their own colour
            // (the tracked points often sit a little inside the lips' real inner edge); the pixel
            // halfway to the opening must look so too, so that pale spots on the lips stay painted.
            // Upper teeth and the dark corners often show past the tracked edge; the lower lip's is sharper.
            float corner = min(distance(onMouth, mouth[0]), distance(onMouth, mouth[mouthCount / 2]));
            float band = mouthBand * mix(0.5, 1.0, max(upperLip, 1.0 - smoothstep(mouthBand, 2.0 * mouthBand, corner)));
            // (no teeth behind closed lips, but inside the opening itself nothing dark or pale is painted)
            // and the dark corners of the mouth stay dark, open or closed
            float inside = 1.0 - smoothstep(0.5 * pix, 1.5 * pix, sdMouth);
            float width = distance(mouth[0], mouth[mouthCount / 2]);
            float atCorner = 1.0 - smoothstep(1.5 * pix + 0.03 * width, 3.0 * pix + 0.07 * width,
                min(distance(targetPos, mouth[0]), distance(targetPos, mouth[mouthCount / 2])));
            float spareDark = max(mouthOpen, max(inside, atCorner));
            float near = max(max(inside, atCorner), (1.0 - smoothstep(0.4 * band, band, sdMouth)) * smoothstep(0.05, 0.2, mouthOpen));
            vec3 meanC = sumC / weight;
            vec2 mid = pictureUV + (onMouth - targetPos) * 0.5 / pictureRect.zw;
            float here = notLip(base, mean, meanC, spareDark);
            float between = max(notLip(texture(texture0, mid).rgb, mean, meanC, spareDark), atCorner);
            teeth = near * min(here, max(between, 1.0 - smoothstep(1.0, 2.5, sdMouth / pix)));
        } else {
            // teeth where the fit overlaps the opening (near the lips' edge only: a lit spot in
            // the middle of a lip is the lip's own highlight)
            float edge = 1.0 - smoothstep(0.6, 0.95, (weight - 1.0) / 8.0);
            float sat = max(max(base.r, base.g), base.b) - min(min(base.r, base.g), base.b);
            teeth = edge * (1.0 - smoothstep(0.17, 0.3, sat / max(L, 0.05))) * smoothstep(0.42, 0.6, L);
        }
        float a = aL * 0.96 * (1.0 - max(teeth, mouthSpare)) * eyeOut;
        c = mix(c, clamp(l, 0.0, 1.0), a);
        keep *= 1.0 - a;
    }
#endif

#ifndef MASK_BLUSH
    // liner: crisp dark stroke
    float aE = texture(_EyeLinerTex, fragTexCoord).a * _EyeLinerColor.a * eyeOut * (1.0 - mouthSpare);
    if (aE > 0.002) {
        vec3 e = _EyeLinerColor.rgb * (0.85 + 0.3 * L);
        // a light colour on darker skin: a brighter core inside a thin dark edge, so it reads as a line
        float light = smoothstep(0.05, 0.3, lum(_EyeLinerColor.rgb) - L);
        float rim = clamp(4.0 * aE * (1.0 - aE), 0.0, 1.0);
        e = mix(e, min(e * 1.2 + 0.05, vec3(1.0)), light * aE * aE);
        e = mix(e, e * 0.3, light * rim * 0.8);
        aE = min(1.0, aE * (1.0 + 0.3 * light));
        c = mix(c, e, aE);
        keep *= 1.0 - aE;
    }

    // lashes
    float aH = texture(_EyeLashTex, fragTexCoord).a * _EyeLashColor.a * eyeOut * (1.0 - mouthSpare);
    if (aH > 0.002) {
        vec3 h = _EyeLashColor.rgb * (0.8 + 0.25 * L);
        c = mix(c, h, aH);
        keep *= 1.0 - aH;
    }
#endif

    // the mask is drawn over the (possibly keyed) picture layer: write the makeup as a colour
    // with its coverage so that bare skin stays exactly the picture below
    float a = 1.0 - keep;
    if (a < 0.002) discard;
#if defined(MASK_PLAIN) || defined(MASK_NEAR)
    int part = inBox(targetPos, lipsBox) ? 1 : inBox(targetPos, eyeRBox) ? 2 : inBox(targetPos, eyeLBox) ? 3 : 0;
    if (part != maskPart) discard;
#endif
    vec3 over = (c - base * keep) / a;
    finalColor = vec4(clamp(over, 0.0, 1.0), a * fragColor.a);
}
