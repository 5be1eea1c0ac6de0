#!/usr/bin/env bash
# Generates the level's intro clip (game/content/video/intro.mp4): four seconds of a dark, flickering
# title card drawn by ffmpeg's own sources and filters with the shipped DejaVu Sans font. No audio
# track: the game is muted while the intro plays. Needs ffmpeg with libx264 and libfreetype.
# Run from the repository root: bash tools/intro-video/make-intro.sh
set -euo pipefail
cd "$(dirname "$0")/../.."
font=game/content/fonts/DejaVuSans.ttf
out=game/content/video/intro.mp4
mkdir -p "$(dirname "$out")"
ffmpeg -v error -y -f lavfi -i "color=c=0x080404:s=640x360:r=30:d=4" \
  -vf "noise=alls=18:allf=t,vignette=PI/3,\
drawtext=fontfile=$font:text='IT WAKES':fontcolor=0xC01010:fontsize=64:x=(w-tw)/2:y=(h-th)/2:alpha='if(lt(mod(t*7,1),0.15),0.35,1)',\
drawtext=fontfile=$font:text='keep the light on':fontcolor=0x9a9a9a:fontsize=22:x=(w-tw)/2:y=h/2+60,\
fade=t=in:st=0:d=0.8,fade=t=out:st=3.2:d=0.8,format=yuv420p" \
  -c:v libx264 -preset veryslow -crf 30 -movflags +faststart -an "$out"
ffprobe -v error -show_entries format=duration -of default=noprint_wrappers=1:nokey=1 "$out"
