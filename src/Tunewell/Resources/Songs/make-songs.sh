#!/usr/bin/env bash
# Makes the songs the application's own station plays. The outputs are committed; run this only to
# change them. Needs sox, espeak-ng and lame (installed here when missing). Each song is a little
# tune of chords and a bass line with its title spoken at the start, 128 kbit/s MP3 at 44.1 kHz,
# with artist and title tags so the station announces each song as it starts.
set -euo pipefail
cd "$(dirname "$0")"

need=()
command -v sox >/dev/null || need+=(sox)
command -v espeak-ng >/dev/null || need+=(espeak-ng)
command -v lame >/dev/null || need+=(lame)
if [ ${#need[@]} -gt 0 ]; then
    apt-get update -q && apt-get install -y -q "${need[@]}"
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# One bar, 2 s: the three notes of a chord plucked over a soft bass an octave below its root.
bar() { # out root third fifth bass
    local n=0
    for note in "$2" "$3" "$4"; do
        sox -D -n -r 44100 -c 1 -b 16 "$work/note$n.wav" synth 2 pluck "$note" fade q 0.01 2 1.2 vol 0.55
        n=$((n + 1))
    done
    sox -D -n -r 44100 -c 1 -b 16 "$work/bass.wav" synth 2 sine "$5" fade q 0.05 2 0.4 vol 0.35
    sox -D -m "$work/note0.wav" "$work/note1.wav" "$work/note2.wav" "$work/bass.wav" -c 2 "$work/$1"
}

song() { # file artist title seconds chord-list...
    local file=$1 artist=$2 title=$3 seconds=$4
    shift 4
    local bars=() i=0
    for chord in "$@"; do
        read -r root third fifth bass <<<"${chord//,/ }"
        bar "bar$i.wav" "$root" "$third" "$fifth" "$bass"
        bars+=("$work/bar$i.wav")
        i=$((i + 1))
    done
    sox -D "${bars[@]}" "$work/phrase.wav"
    local repeats=$(( (seconds + ${#bars[@]} * 2 - 1) / (${#bars[@]} * 2) ))
    sox -D "$work/phrase.wav" "$work/music.wav" repeat $((repeats - 1)) trim 0 "$seconds"
    espeak-ng -v en -s 140 -w "$work/voice.wav" "$title, by $artist. You are listening to the Tunewell local station."
    sox -D "$work/voice.wav" -r 44100 -c 2 -b 16 "$work/voice44.wav" pad 0.5 0 vol 1.2
    sox -D -m "$work/music.wav" "$work/voice44.wav" "$work/song.wav" trim 0 "$seconds" fade t 0.05 "$seconds" 1.5
    lame --quiet -b 128 --cbr --id3v1-only --ta "$artist" --tt "$title" \
        "$work/song.wav" "$file"
}

song 01-harbour-lights.mp3 "The Tunewell Band" "Harbour Lights" 45 \
    "A3,C4,E4,A2" "F3,A3,C4,F2" "C4,E4,G4,C3" "G3,B3,D4,G2"
song 02-paper-kites.mp3 "Mira Okafor" "Paper Kites" 40 \
    "D4,F#4,A4,D3" "B3,D4,F#4,B2" "G3,B3,D4,G2" "A3,C#4,E4,A2"
song 03-night-tram.mp3 "The Tunewell Band" "Night Tram" 50 \
    "E3,G3,B3,E2" "C4,E4,G4,C3" "A3,C4,E4,A2" "B3,D#4,F#4,B2"
