#!/usr/bin/env bash
# Rebuilds every game sound from sox's own synthesiser: no recordings, no samples.
# Output: mono 44100 Hz Ogg Vorbis (quality 3), each normalised to a -1 dBFS peak before encoding,
# plus a 16-bit PCM WAV copy of ui_click. Runs are repeatable: the same sox gives identical files.
#
#   tools/make-sounds.sh [output-dir]     (default: src/Game/Content/Sounds)
#
# Needs sox with Ogg Vorbis support (Debian: apt-get install -y sox libsox-fmt-all).
set -euo pipefail

RATE=44100
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
OUT="${1:-$ROOT/src/Game/Content/Sounds}"

if ! command -v sox >/dev/null 2>&1; then
    echo "make-sounds: sox not found; install it with: apt-get install -y sox libsox-fmt-all" >&2
    exit 1
fi
if ! sox -h 2>/dev/null | grep -qw vorbis; then
    echo "make-sounds: this sox cannot write Ogg Vorbis; install libsox-fmt-all" >&2
    exit 1
fi

mkdir -p "$OUT"
W="$(mktemp -d)"
trap 'rm -rf "$W"' EXIT

# sox in repeatable mode (fixed seeds for noise, dither and the Ogg stream serial).
# Any clipping along the way is an error, so levels stay honest before normalising.
sx() {
    local err
    if ! err="$(sox -R "$@" 2>&1 >/dev/null)"; then
        echo "make-sounds: sox failed: sox $*" >&2
        echo "$err" >&2
        return 1
    fi
    if grep -qi clip <<<"$err"; then
        echo "make-sounds: clipping in: sox $*" >&2
        echo "$err" >&2
        return 1
    fi
    if [ -n "$err" ]; then echo "$err" >&2; fi
}

# gen OUT EFFECTS...: synthesise from nothing into a mono working file.
gen() {
    local out="$1"; shift
    sx -n -r "$RATE" -c 1 "$out" "$@"
}

# mixv OUT FILE VOL [FILE VOL]...: sum files at the given volumes (shorter ones end in silence).
mixv() {
    local out="$1"; shift
    local args=()
    while [ $# -gt 0 ]; do args+=(-v "$2" "$1"); shift 2; done
    sx -m "${args[@]}" "$out"
}

# decay D: a fade in of 3 ms and a cubic fade out over D seconds, i.e. a struck, dying note.
decay() {
    local d="$1"
    echo "fade t 0.003 $d $d fade t 0 $d $d fade t 0 $d $d"
}

# finish WORK NAME: normalise to -1 dBFS and encode as NAME.ogg.
finish() {
    sx "$1" -r "$RATE" -c 1 -C 3 "$OUT/$2.ogg" gain -n -1
}

# ---------------------------------------------------------------- interface
# ui_click: a short soft blip that falls a fifth.
gen "$W/click.sox" synth 0.06 sine 1400:930 $(decay 0.06) vol 0.5 lowpass 5000
finish "$W/click.sox" ui_click
sx "$W/click.sox" -r "$RATE" -c 1 -b 16 -e signed-integer "$OUT/ui_click.wav" gain -n -1

# ui_negative: a lower, duller blip.
gen "$W/neg.sox" synth 0.13 triangle 440:310 $(decay 0.13) vol 0.5 lowpass 1800
finish "$W/neg.sox" ui_negative

# talk: a very short soft tick for letters appearing one by one.
gen "$W/talk_tone.sox" synth 0.03 sine 1900 $(decay 0.03)
gen "$W/talk_noise.sox" synth 0.008 whitenoise vol 0.5 highpass 3000 $(decay 0.008)
mixv "$W/talk.sox" "$W/talk_tone.sox" 0.6 "$W/talk_noise.sox" 0.2
finish "$W/talk.sox" talk

# ---------------------------------------------------------------- impacts
# whoosh: a narrow band of noise swept upward (low noise ring-modulated by a rising sine).
gen "$W/whoosh.sox" synth 0.55 brownnoise synth 0.55 sine amod 250:2200 \
    fade h 0.3 0.55 0.25 vol 0.5 highpass 150 lowpass 6000
finish "$W/whoosh.sox" whoosh

# thud: a low sine dropping in pitch with a fast decay, plus a dull knock on top.
gen "$W/thud_body.sox" synth 0.35 sine 120:45 $(decay 0.35)
gen "$W/thud_knock.sox" synth 0.04 brownnoise vol 0.5 lowpass 700 $(decay 0.04)
mixv "$W/thud.sox" "$W/thud_body.sox" 0.7 "$W/thud_knock.sox" 0.4
finish "$W/thud.sox" thud

# glass: a bright noise burst, a smaller second crack, and inharmonic partials ringing out.
gen "$W/glass_burst.sox" synth 0.12 whitenoise vol 0.5 highpass 2500 $(decay 0.12)
gen "$W/glass_crack.sox" synth 0.06 whitenoise vol 0.5 highpass 4000 $(decay 0.06) pad 0.07
gen "$W/glass_p1.sox" synth 0.90 sine 2350 $(decay 0.90)
gen "$W/glass_p2.sox" synth 0.70 sine 3710 $(decay 0.70)
gen "$W/glass_p3.sox" synth 0.50 sine 5120 $(decay 0.50)
gen "$W/glass_p4.sox" synth 0.35 sine 6890 $(decay 0.35) pad 0.03
mixv "$W/glass.sox" "$W/glass_burst.sox" 0.35 "$W/glass_crack.sox" 0.2 \
    "$W/glass_p1.sox" 0.18 "$W/glass_p2.sox" 0.14 "$W/glass_p3.sox" 0.1 "$W/glass_p4.sox" 0.08
finish "$W/glass.sox" glass

# paper: soft band-limited noise fluttering at two rates, rising in and dying away.
gen "$W/paper_a.sox" synth 0.45 pinknoise vol 0.5 highpass 1200 lowpass 6000 tremolo 27 90 fade h 0.03 0.45 0.3
gen "$W/paper_b.sox" synth 0.40 pinknoise vol 0.5 highpass 2000 lowpass 7000 tremolo 17 80 fade h 0.05 0.40 0.3 pad 0.04
mixv "$W/paper.sox" "$W/paper_a.sox" 0.5 "$W/paper_b.sox" 0.35
finish "$W/paper.sox" paper

# ---------------------------------------------------------------- results
# tone OUT START DUR FREQ: a soft struck note (sine plus a quiet triangle) starting at START.
tone() {
    gen "${1%.sox}_s.sox" synth "$3" sine "$4" $(decay "$3")
    gen "${1%.sox}_t.sox" synth "$3" triangle "$4" $(decay "$3") vol 0.5 lowpass 3000
    mixv "$1" "${1%.sox}_s.sox" 0.6 "${1%.sox}_t.sox" 0.25
    sx "$1" "${1%.sox}_p.sox" pad "$2"
    mv "${1%.sox}_p.sox" "$1"
}

# bell OUT START DUR FREQ: a bright chime (fundamental, octave and a twelfth) from START.
bell() {
    local f="$4"
    gen "${1%.sox}_a.sox" synth "$3" sine "$f" $(decay "$3")
    gen "${1%.sox}_b.sox" synth "$3" sine "$(awk -v f="$f" 'BEGIN { printf "%.2f", f * 2.005 }')" $(decay "$3") $(decay "$3")
    gen "${1%.sox}_c.sox" synth "$3" sine "$(awk -v f="$f" 'BEGIN { printf "%.2f", f * 3.01 }')" $(decay "$3") $(decay "$3") $(decay "$3")
    mixv "$1" "${1%.sox}_a.sox" 0.5 "${1%.sox}_b.sox" 0.25 "${1%.sox}_c.sox" 0.12
    sx "$1" "${1%.sox}_p.sox" pad "$2"
    mv "${1%.sox}_p.sox" "$1"
}

# win: a rising C major arpeggio that lands on a held top note with a sparkle above.
tone "$W/win1.sox" 0.00 0.40 C5
tone "$W/win2.sox" 0.11 0.40 E5
tone "$W/win3.sox" 0.22 0.40 G5
tone "$W/win4.sox" 0.33 1.00 C6
bell "$W/win5.sox" 0.33 0.80 G6
mixv "$W/win.sox" "$W/win1.sox" 0.3 "$W/win2.sox" 0.3 "$W/win3.sox" 0.3 "$W/win4.sox" 0.35 "$W/win5.sox" 0.12
finish "$W/win.sox" win

# fail: a falling minor third, the second note longer and sagging slightly flat.
gen "$W/fail1.sox" synth 0.30 triangle G4 $(decay 0.30) vol 0.5 lowpass 1500
gen "$W/fail2.sox" synth 0.65 triangle 329.63:318 fade t 0.003 0.65 0.5 vol 0.5 lowpass 1200 pad 0.26
gen "$W/fail3.sox" synth 0.30 square G3 $(decay 0.30) vol 0.5 lowpass 600
gen "$W/fail4.sox" synth 0.65 square 164.81:159 fade t 0.003 0.65 0.5 vol 0.5 lowpass 500 pad 0.26
mixv "$W/fail.sox" "$W/fail1.sox" 0.4 "$W/fail2.sox" 0.4 "$W/fail3.sox" 0.08 "$W/fail4.sox" 0.08
finish "$W/fail.sox" fail

# new_record: two bright chimes a fifth apart.
bell "$W/rec1.sox" 0.00 0.60 E6
bell "$W/rec2.sox" 0.16 1.20 B6
mixv "$W/record.sox" "$W/rec1.sox" 0.45 "$W/rec2.sox" 0.5
finish "$W/record.sox" new_record

# money: a metallic tick, a quick grace note and a ringing ding.
gen "$W/coin_tick.sox" synth 0.02 whitenoise vol 0.5 highpass 5000 $(decay 0.02)
bell "$W/coin1.sox" 0.00 0.09 A6
bell "$W/coin2.sox" 0.07 0.60 E7
mixv "$W/money.sox" "$W/coin_tick.sox" 0.15 "$W/coin1.sox" 0.35 "$W/coin2.sox" 0.45
finish "$W/money.sox" money

# ---------------------------------------------------------------- music loop
# 96 beats a minute in 4/4: one bar is 2.5 s = 110250 samples. Eight rounds of C - G/B - Am - F,
# one chord a bar, make 32 bars = 80 s. Each bar file is cut to exactly one bar so every track
# lines up to the sample; the reverb tail past the end is folded back onto the start, which makes
# the loop point seamless.
BAR=110250
BARS=32
CHORDS=(C G Am F)

# Chord tones in semitones from A4: pad voicing, bass root and four arpeggio notes.
declare -A PAD=([C]="-9 -5 -2 2" [G]="-10 -7 -2 -5" [Am]="-12 -9 -5 -2" [F]="-16 -12 -9 -5")
declare -A BASS=([C]="-21" [G]="-26" [Am]="-24" [F]="-28")
declare -A ARP=([C]="3 7 10 14" [G]="2 5 10 14" [Am]="0 3 7 10" [F]="0 3 8 12")

# Pad: each chord tone as a sine and a slightly sharp sine, so the chord gently beats.
for c in "${CHORDS[@]}"; do
    voices=()
    for n in ${PAD[$c]}; do
        voices+=(sine "%$n" sine "%$(awk -v n="$n" 'BEGIN { printf "%.2f", n + 0.07 }')")
    done
    sx -r "$RATE" -c 8 -n -c 1 "$W/pad_$c.sox" synth 2.5 "${voices[@]}" remix - \
        vol 0.5 lowpass 1800 fade h 0.25 2.5 0.6 vol 0.5
done

# Bass: the root on beats one and three, a round struck sine with a bit of triangle.
for c in "${CHORDS[@]}"; do
    r="%${BASS[$c]}"
    gen "$W/bs_${c}_s.sox" synth 1.25 sine "$r" $(decay 1.25)
    gen "$W/bs_${c}_t.sox" synth 1.25 triangle "$r" $(decay 1.25) vol 0.5 lowpass 900
    mixv "$W/bs_${c}_n.sox" "$W/bs_${c}_s.sox" 0.7 "$W/bs_${c}_t.sox" 0.3
    sx "$W/bs_${c}_n.sox" "$W/bs_${c}_n.sox" "$W/bass_$c.sox" trim 0 "${BAR}s"
done

# Arpeggios: music-box notes from the chord's four tones. Pattern A and B are eighth notes,
# "sparse" is quarter notes.
declare -A PATTERN=([a]="0 1 2 1 3 2 1 2" [b]="0 2 1 3 2 3 1 3" [sparse]="0 2 1 3")
for p in a b sparse; do
    for c in "${CHORDS[@]}"; do
        read -r -a tones <<<"${ARP[$c]}"
        idx=(${PATTERN[$p]})
        d=$(awk -v k="${#idx[@]}" 'BEGIN { printf "%.4f", 2.5 / k }')
        chain=()
        for i in "${idx[@]}"; do
            [ ${#chain[@]} -eq 0 ] || chain+=(:)
            chain+=(synth "$d" sine "%${tones[$i]}" $(decay "$d"))
        done
        gen "$W/arp_${p}_${c}_n.sox" "${chain[@]}"
        sx "$W/arp_${p}_${c}_n.sox" "$W/arp_${p}_$c.sox" pad 0 0.05 trim 0 "${BAR}s"
    done
done

# Shaker: a soft high noise tick on every off-beat.
gen "$W/shaker_n.sox" synth 0.1 whitenoise vol 0.5 highpass 7000 $(decay 0.1) pad 0.3125 0.2125 repeat 3
sx "$W/shaker_n.sox" "$W/shaker.sox" pad 0 0.05 trim 0 "${BAR}s"
gen "$W/rest.sox" trim 0 "${BAR}s"

# Which arpeggio and whether the shaker play in each of the eight rounds.
ROUND_ARP=(- sparse a a b b a sparse)
ROUND_SHAKER=(0 0 1 1 1 1 1 0)

pads=(); basses=(); arps=(); shakers=()
for ((bar = 0; bar < BARS; bar++)); do
    c="${CHORDS[bar % 4]}"
    round=$((bar / 4))
    pads+=("$W/pad_$c.sox")
    basses+=("$W/bass_$c.sox")
    if [ "${ROUND_ARP[round]}" = "-" ]; then arps+=("$W/rest.sox"); else arps+=("$W/arp_${ROUND_ARP[round]}_$c.sox"); fi
    if [ "${ROUND_SHAKER[round]}" = 1 ]; then shakers+=("$W/shaker.sox"); else shakers+=("$W/rest.sox"); fi
done
sx "${pads[@]}" "$W/t_pad.sox"
sx "${basses[@]}" "$W/t_bass.sox"
sx "${arps[@]}" "$W/t_arp.sox"
sx "${shakers[@]}" "$W/t_shaker.sox"

LOOP=$((BAR * BARS))
mixv "$W/dry.sox" "$W/t_pad.sox" 0.35 "$W/t_bass.sox" 0.35 "$W/t_arp.sox" 0.18 "$W/t_shaker.sox" 0.05
sx "$W/dry.sox" "$W/wet.sox" pad 0 5 reverb 45 50 70 vol 0.5 highpass 40
sx "$W/wet.sox" "$W/body.sox" trim 0 "${LOOP}s"
sx "$W/wet.sox" "$W/tail.sox" trim "${LOOP}s"
mixv "$W/music.sox" "$W/body.sox" 1 "$W/tail.sox" 1
finish "$W/music.sox" music_loop

echo "make-sounds: wrote $(ls "$OUT" | grep -cE '\.(ogg|wav)$') files to $OUT"
