# Sourced by the picture scripts: contact_sheet NAME SIZE DIR WIDTH COLUMNS puts DIR's pictures on one sheet,
# docs/NAME.jpg for 1280x720 and docs/NAME-SIZE.jpg for other window sizes, each picture WIDTH wide and labelled
# with its file name, COLUMNS to a row. Needs ImageMagick's montage.
contact_sheet() {
    local name=$1 size=$2 dir=$3 width=$4 columns=$5 sheet
    sheet="$root/docs/$name.jpg"
    [ "$size" = 1280x720 ] || sheet="$root/docs/$name-$size.jpg"
    montage -label '%t' -pointsize 14 -geometry "${width}x+4+4" -tile "${columns}x" "$dir"/*.png -quality 80 "$sheet"
    echo "$sheet: $(ls "$dir"/*.png | wc -l) pictures at $size"
}
