#!/usr/bin/env python3
"""Writes stations.json, the local open directory's stations: a few hundred names, tags,
countries and languages in many scripts, fixed by a seed so every run writes the same file.
Each station's "mount" is a path on the local station; the directory turns it into an address."""
import json
import random
import uuid

rng = random.Random(2027)
NAMESPACE = uuid.UUID("5f0c3b1e-7a43-4d7e-9a55-2f7e1c0d4b21")

# name words, country code, country, language, tags in that language
PLACES = [
    (["Rundfunk", "Welle", "Klang", "Süd", "Nord"], "DE", "Germany", "german", ["nachrichten", "schlager"]),
    (["Radio", "Onde", "Étoile", "Côte", "Lumière"], "FR", "France", "french", ["chanson", "actualités"]),
    (["Радио", "Волна", "Маяк", "Север", "Звезда"], "RU", "The Russian Federation", "russian", ["новости", "джаз"]),
    (["ラジオ", "東京", "さくら", "波", "夜"], "JP", "Japan", "japanese", ["アニメ", "j-pop"]),
    (["电台", "北京", "音乐", "之声", "长江"], "CN", "China", "chinese", ["新闻", "流行"]),
    (["라디오", "서울", "바다", "별", "아침"], "KR", "The Republic Of Korea", "korean", ["k-pop", "뉴스"]),
    (["Ράδιο", "Αθήνα", "Κύμα", "Ήλιος", "Νότος"], "GR", "Greece", "greek", ["λαϊκά", "rebetiko"]),
    (["רדיו", "קול", "ים", "תל אביב", "גלים"], "IL", "Israel", "hebrew", ["מזרחית", "news"]),
    (["راديو", "القاهرة", "النيل", "صوت", "نجوم"], "EG", "Egypt", "arabic", ["طرب", "quran"]),
    (["रेडियो", "आकाशवाणी", "संगीत", "मुंबई", "धुन"], "IN", "India", "hindi", ["bollywood", "भजन"]),
    (["วิทยุ", "กรุงเทพ", "เพลง", "คลื่น", "ลูกทุ่ง"], "TH", "Thailand", "thai", ["luk thung", "ข่าว"]),
    (["რადიო", "თბილისი", "ტალღა", "ხმა", "მთა"], "GE", "Georgia", "georgian", ["folk", "ქართული"]),
    (["Ռադիո", "Երևան", "Ալիք", "Ձայն", "Արարատ"], "AM", "Armenia", "armenian", ["folk", "ռաբիս"]),
    (["Radyo", "İstanbul", "Dalga", "Şarkı", "Güneş"], "TR", "Türkiye", "turkish", ["türkü", "arabesk"]),
    (["Đài", "Sài Gòn", "Hà Nội", "Sóng", "Nhạc"], "VN", "Vietnam", "vietnamese", ["nhạc trẻ", "bolero"]),
    (["Rádio", "São Paulo", "Onda", "Samba", "Praia"], "BR", "Brazil", "portuguese", ["samba", "sertanejo"]),
    (["Radio", "Harbour", "Coast", "Metro", "City"], "GB", "The United Kingdom Of Great Britain And Northern Ireland", "english", ["bbc", "indie"]),
    (["Radio", "Prairie", "Bay", "Desert", "Route"], "US", "The United States Of America", "english", ["country", "college"]),
    (["Rádio", "Bratislava", "Vlna", "Hlas", "Tatry"], "SK", "Slovakia", "slovak", ["ľudovka", "news"]),
    (["Raadio", "Tallinn", "Laine", "Hääl", "Meri"], "EE", "Estonia", "estonian", ["folk", "uudised"]),
]
GENRES = ["jazz", "rock", "pop", "classical", "electronic", "ambient", "talk", "news", "folk", "80s",
          "hip-hop", "reggae", "blues", "lounge", "metal", "soul", "chillout", "dance"]
# The directory's own mix of codecs (no HLS flag here): mostly MP3, then AAC, Ogg, Opus, FLAC.
CODECS = ["MP3"] * 14 + ["AAC"] * 2 + ["AAC+", "OGG", "OGG", "OPUS", "FLAC"]
BITRATES = [32, 48, 64, 96, 128, 128, 128, 160, 192, 256, 320]

stations = []
def add(name, code, country, language, tags, codec, bitrate, votes, clicks, ok=1, hls=0, favicon=True):
    index = len(stations)
    slug = "s%03d" % index
    stations.append({
        "stationuuid": str(uuid.uuid5(NAMESPACE, slug)),
        "name": name,
        "mount": "/live/" + slug,
        "homepage": "https://radio.example/" + slug,
        "favicon": "/favicon/%d.png" % (index % 24) if favicon else "",
        "tags": ",".join(tags),
        "countrycode": code,
        "country": country,
        "language": language,
        "codec": codec,
        "bitrate": bitrate,
        "votes": votes,
        "clickcount": clicks,
        "lastcheckok": ok,
        "hls": hls,
    })

# Stations tests and the demo name by what they are.
add("Tunewell Jazz Lounge", "DE", "Germany", "german,english", ["jazz", "lounge"], "MP3", 128, 9000, 4000)
add("Tunewell Night Ogg", "FR", "France", "french", ["ambient", "chillout"], "OGG", 112, 8000, 3500)
add("Tunewell Broken Stream", "GB", "The United Kingdom Of Great Britain And Northern Ireland", "english", ["rock"], "MP3", 128, 7000, 3000, ok=0)
add("Tunewell AAC Studio", "US", "The United States Of America", "english", ["pop"], "AAC", 96, 6000, 2500)
add("Tunewell HLS Live", "US", "The United States Of America", "english", ["news"], "AAC", 64, 5000, 2000, hls=1)
add("Tunewell Lossless", "EE", "Estonia", "estonian", ["classical"], "FLAC", 900, 4000, 1500, favicon=False)
add("Tunewell Opus Talk", "SK", "Slovakia", "slovak", ["talk", "news"], "OPUS", 48, 3000, 1000)

while len(stations) < 320:
    words, code, country, language, local_tags = rng.choice(PLACES)
    name = " ".join(rng.sample(words, 2)) + " " + rng.choice(["FM", "Live", "1", "24", "Classic", "Hits", "Jazz", "Plus"])
    tags = rng.sample(GENRES, rng.randint(1, 3)) + rng.sample(local_tags, rng.randint(0, 1))
    add(name, code, country, language, tags, rng.choice(CODECS), rng.choice(BITRATES),
        rng.randint(0, 3000), rng.randint(0, 2000), ok=0 if rng.random() < 0.05 else 1)

with open("stations.json", "w", encoding="utf-8") as out:
    json.dump(stations, out, ensure_ascii=False, indent=0)
    out.write("\n")
print(len(stations), "stations")
